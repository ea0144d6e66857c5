namespace Streetline.Scenes.Content.Cars;

/// <summary>A lower-body cross-section: at z, from <paramref name="Bottom"/> to <paramref name="Top"/>, half as wide as <paramref name="HalfWidth"/>, with its top edges bevelled by <paramref name="Bevel"/>.</summary>
internal readonly record struct BodyKey(float Z, float Bottom, float Top, float HalfWidth, float Bevel = 0.12f);
