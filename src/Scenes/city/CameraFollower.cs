using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Scenes.City;

/// <summary>Keeps its object at <see cref="Offset"/> from the main camera (the rain box above the player's view).</summary>
public sealed class CameraFollower : Component
{
    /// <summary>World-space offset from the camera, metres; <see cref="Ahead"/> metres more along its level forward.</summary>
    public Vector3 Offset = new(0f, 14f, 0f);

    public float Ahead = 10f;

    protected override void LateUpdate()
    {
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }
        var forward = camera.Transform.Forward with { Y = 0f };
        var ahead = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * Ahead : Vector3.Zero;
        Transform.Position = camera.Transform.Position + Offset + ahead;
    }
}
