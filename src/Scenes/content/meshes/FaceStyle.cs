namespace Streetline.Scenes.Content.Meshes;

/// <summary>Where a face goes (its sub-mesh) and its palette colour; <see cref="Skip"/> leaves the face out.</summary>
public readonly record struct FaceStyle(int SubMesh, Swatch Swatch)
{
    public static FaceStyle Skip => new(-1, Swatch.White);

    public bool IsSkipped => SubMesh < 0;
}
