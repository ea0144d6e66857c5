namespace Streetline.Platform.Routines;

/// <summary>Resumes once the condition stops holding; checked once a frame after update.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}
