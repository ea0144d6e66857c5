/*
 * Recomputes its object's whole pose from game time each frame, so no state carries over and the
 * start and length can be changed at any time.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Scenes.Demo;

/// <summary>Glides down the street at walking-car pace, looking ahead with a gentle sway.</summary>
public sealed class DemoCamera : Component
{
    public float Speed = 5f;
    public Vector3 StartPosition;
    public float Length = 400f;

    protected override void Update()
    {
        float t = Time.GameTime;
        // At 5 m/s over 400 m, this jumps back to the start every 80 s.
        float travelled = (t * Speed) % Length;
        var position = StartPosition + new Vector3(MathF.Sin(t * 0.3f) * 1.2f, 0f, travelled);
        Transform.Position = position;
        Transform.Rotation = Rotations.Euler(4f + MathF.Sin(t * 0.5f) * 1.5f, MathF.Sin(t * 0.2f) * 12f, 0f);
    }
}
