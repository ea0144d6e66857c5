/*
 * Tags what a paused routine waits for; the default value is NextFrame.
 */
namespace Streetline.Platform.Routines;

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedUpdate,
    Custom,
}
