using System.Numerics;

namespace Streetline.Platform.Input;

/// <summary>
/// One finger on the screen during the current frame. Positions are pixels from the top-left corner;
/// <see cref="DeltaPosition"/> is the movement since the previous frame.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
