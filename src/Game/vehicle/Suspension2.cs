using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Game.Vehicle;

/// <summary>A suspension part (an arm, a spring) that moves with its wheel: it keeps its start offset from the wheel's start position, in the parent's frame.</summary>
public sealed class Suspension2 : Component
{
    /// <summary>The wheel object the part follows (a sibling under the same parent).</summary>
    public Transform? wheel;

    [NonSerialized] private Vector3 m_TargetOriginalPosition;
    [NonSerialized] private Vector3 m_Origin;

    protected override void Start()
    {
        m_TargetOriginalPosition = wheel?.LocalPosition ?? Vector3.Zero;
        m_Origin = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (wheel is not null)
        {
            Transform.LocalPosition = m_Origin + (wheel.LocalPosition - m_TargetOriginalPosition);
        }
    }
}
