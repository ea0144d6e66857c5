namespace Streetline.Platform.Routines;

/// <summary>Resumes at the end of the current frame, after late update and drawing, before destruction takes effect.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}
