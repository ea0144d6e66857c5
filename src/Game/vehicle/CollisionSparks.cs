using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Vehicle;

/// <summary>
/// On a struck object (a lamp post, a barrier): a spark burst where a car hits it, and a lamp's light beam that goes
/// out for good at the first hit.
/// </summary>
public sealed class CollisionSparks : Component
{
    /// <summary>The spark burst, moved to each hit; one shared system serves every hit on this object.</summary>
    public ParticleSystem? ps;

    /// <summary>Not used: a joint the object may hang from.</summary>
    public FixedJoint? fixedJoint;

    /// <summary>The lamp's light beam, switched off at the first hit (and its holder, when it has one of its own, made inactive); null for objects without one.</summary>
    public Light? LightBeam;

    /// <summary>Only objects on these layers strike sparks (layer 8 unless the scene says otherwise).</summary>
    public LayerMask StrikeLayers = LayerMask.Of(8);

    /// <summary>Spark bursts thrown so far.</summary>
    public int Bursts { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || !StrikeLayers.Contains(collision.SceneObject.Layer))
        {
            return;
        }
        Strike(collision.GetContact(0).Point);
    }

    /// <summary>Throws the spark burst at <paramref name="point"/> (world) and puts the light beam out; a point that is not finite is ignored.</summary>
    public void Strike(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return;
        }
        if (ps is not null)
        {
            ps.Transform.SetPositionAndRotation(point, Quaternion.Identity);
            ps.Play();
        }
        if (LightBeam is not null)
        {
            LightBeam.Enabled = false;
            // Whatever switches the lamps on at dusk would light a broken one again; a dark holder keeps it out.
            if (LightBeam.SceneObject != SceneObject)
            {
                LightBeam.SceneObject.SetActive(false);
            }
        }
        Bursts++;
    }
}
