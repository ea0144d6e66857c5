using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Freeroam;

/// <summary>An editing marker for an authoring view; it draws nothing and does nothing in the running game.</summary>
public sealed class GizmoHelper : Component
{
    public GizmoType gizmoType = GizmoType.Sphere;

    public Color gizmoColor = Color.Red;

    /// <summary>Marker size, metres.</summary>
    public float size = 0.05f;
}
