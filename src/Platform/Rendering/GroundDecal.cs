using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A flat soft shape painted on the ground under or ahead of its object: a car's contact shadow, a lamp's pool of
/// light, a headlight's beam, a wet road's reflection streak. One quad each, drawn after the solid world with the
/// depth test on, so walls and cars in front hide it. A decal with a <see cref="Light"/> shows only while that light
/// is on. With a <see cref="ProbeDepth"/> the decal finds the static ground below itself each time it is drawn (a
/// car over a ramp, a bridge or a kerb); without one it lies at its own height. Switched with
/// <see cref="Component.Enabled"/>.
/// </summary>
public sealed class GroundDecal : Component
{
    /// <summary>Metres the quad floats over the ground, so it never fights the road for the same depth.</summary>
    public const float Lift = 0.035f;

    public DecalStyle Style = DecalStyle.Shadow;

    /// <summary>Half extents on the ground, metres: across (x) and along (y) the object's heading.</summary>
    public Vector2 HalfSize = new(1f, 2f);

    /// <summary>Centre in the object's own frame, metres (for a beam, where the fan starts).</summary>
    public Vector3 Offset;

    /// <summary>Shadow: black with the darkness in alpha. Light styles: the light's colour, strength in alpha.</summary>
    public Color Color = new(0f, 0f, 0f, 0.6f);

    /// <summary>When set, the decal shows only while this light is enabled in an active hierarchy, tinted by its colour.</summary>
    public Light? Light;

    /// <summary>How far below <see cref="Offset"/> the ground is looked for, metres; 0 lies at the object's own height.</summary>
    public float ProbeDepth;

    /// <summary>Height of the object's foot over the ground at which a probed decal has faded out, metres (a car in a jump); 0 never fades.</summary>
    public float FadeHeight = 3f;

    /// <summary>
    /// When the probe finds no ground, lie on the object's own ground plane (its origin, turned with it) instead of
    /// hiding: for models placed on a surface that has no collider.
    /// </summary>
    public bool OwnPlaneWithoutGround;

    /// <summary>For a decal that never moves: the ground is looked for once, at its first draw, and kept.</summary>
    public bool Static;

    private readonly List<RaycastHit> _hits = [];
    private bool _probed;
    private bool _groundFound;
    private Vector3 _ground;
    private Vector3 _normal;

    protected override void OnEnable() => Engine.Rendering.Decals.Add(this);

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Decals.Remove(this);

    /// <summary>
    /// Where the decal lies now, seen from <paramref name="camera"/>: its four corners a, b, c, d in order round
    /// the quad (texture corners (0,0), (1,0), (1,1), (0,1); v runs along the heading, or away from the light for a
    /// streak) and its colour. False when it shows nothing (its light is off, the road is dry for a streak, no
    /// faded out).
    /// </summary>
    public bool TryPlace(Vector3 camera, out DecalQuad quad)
    {
        quad = default;
        var decals = Engine.Rendering.Decals;
        var color = Color;
        if (Light is { } light)
        {
            if (!light.Enabled || !light.SceneObject.ActiveInHierarchy || light.Intensity <= 0f)
            {
                return false;
            }
            var lc = light.Color;
            color = new Color(color.r * lc.r, color.g * lc.g, color.b * lc.b, color.a);
        }
        switch (Style)
        {
            case DecalStyle.Streak when decals.Wetness <= 0f:
                return false;
            case DecalStyle.Streak:
                color.a *= decals.Wetness;
                break;
            case DecalStyle.Shadow:
                color.a *= decals.ShadowStrength;
                break;
        }
        var m = Transform.LocalToWorldMatrix;
        var anchor = m.MultiplyPoint3x4(Offset);
        var ground = anchor;
        var normal = Vector3.UnitY;
        if (ProbeDepth > 0f)
        {
            if (!Static || !_probed)
            {
                _groundFound = FindGround(anchor, out _ground, out _normal);
                _probed = true;
            }
            if (_groundFound)
            {
                ground = _ground;
                normal = _normal;
            }
            else if (OwnPlaneWithoutGround)
            {
                ground = m.MultiplyPoint3x4(new Vector3(Offset.X, 0f, Offset.Z));
                normal = Vector3.Normalize(m.MultiplyVector(Vector3.UnitY));
            }
            else
            {
                return false;
            }
            if (FadeHeight > 0f)
            {
                // Height of the object's own foot, not of the probe's start.
                float height = m.MultiplyPoint3x4(new Vector3(Offset.X, 0f, Offset.Z)).Y - ground.Y;
                color.a *= Math.Clamp(1f - height / FadeHeight, 0f, 1f);
            }
        }
        if (color.a <= 0.004f)
        {
            return false;
        }
        var forward = Style == DecalStyle.Streak ? camera - ground : m.MultiplyVector(Vector3.UnitZ);
        forward -= normal * Vector3.Dot(forward, normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.UnitZ - normal * normal.Z;
        }
        forward = Vector3.Normalize(forward);
        // Left-handed, y up: x right is up x forward turned the engine's way.
        var right = Vector3.Normalize(Vector3.Cross(normal, forward));
        var center = ground + normal * Lift;
        var across = right * HalfSize.X;
        Vector3 back, front;
        switch (Style)
        {
            case DecalStyle.Beam:
            case DecalStyle.Streak:
                // From the foot outward: the light's own end of the texture is v = 0.
                back = center;
                front = center + forward * (HalfSize.Y * 2f);
                break;
            default:
                back = center - forward * HalfSize.Y;
                front = center + forward * HalfSize.Y;
                break;
        }
        quad = new DecalQuad(back - across, back + across, front + across, front - across, color, (back + front) * 0.5f, HalfSize.Length());
        return true;
    }

    /// <summary>The first static, solid surface below <paramref name="anchor"/> within the probe depth.</summary>
    private bool FindGround(Vector3 anchor, out Vector3 point, out Vector3 normal)
    {
        const float above = 0.6f;
        var physics = Engine.Physics;
        physics.RaycastAll(anchor + Vector3.UnitY * above, -Vector3.UnitY, _hits, ProbeDepth + above, triggers: QueryTriggers.Ignore);
        float best = float.PositiveInfinity;
        point = anchor;
        normal = Vector3.UnitY;
        foreach (var hit in _hits)
        {
            // Cars (bodies) and triggers are not ground; a steep face is a wall.
            if (hit.RigidBody is not null || hit.Distance >= best || hit.Normal.Y < 0.5f)
            {
                continue;
            }
            best = hit.Distance;
            point = hit.Point;
            normal = Vector3.Normalize(hit.Normal);
        }
        return best < float.PositiveInfinity;
    }
}
