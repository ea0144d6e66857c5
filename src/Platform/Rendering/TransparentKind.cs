namespace Streetline.Platform.Rendering;

/// <summary>What a blended draw is.</summary>
public enum TransparentKind
{
    Mesh = 0,
    Particles = 1,
    Line = 2,
    Text = 3,
    Flare = 4,
}
