namespace Streetline.Platform.Routines;

/// <summary>Resumes once the condition holds; checked once a frame after update.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}
