namespace Streetline.Platform.Routines;

/// <summary>Waits this many seconds of game time (stalls while time scale is 0). May be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
