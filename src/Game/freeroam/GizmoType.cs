namespace Streetline.Game.Freeroam;

/// <summary>The marker shape of a <see cref="GizmoHelper"/>.</summary>
public enum GizmoType
{
    Sphere = 0,
    Cube = 1,
}
