using System.Numerics;

namespace Streetline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A hash of every body's simulated pose and velocity, bit for bit, in the order the bodies joined the world. Two
    /// runs that step alike give equal fingerprints at every step; the first step where they differ is where a run
    /// stopped repeating.
    /// </summary>
    public ulong Fingerprint()
    {
        var hash = new Fnv();
        hash.Add(_bodies.Count);
        foreach (var body in _bodies)
        {
            if (body.JBody is not { } jb)
            {
                continue;
            }
            hash.Add(body.CurrentPosition);
            hash.Add(body.CurrentRotation.X, body.CurrentRotation.Y, body.CurrentRotation.Z, body.CurrentRotation.W);
            hash.Add(jb.Velocity.ToNumerics());
            hash.Add(jb.AngularVelocity.ToNumerics());
        }
        return hash.Value;
    }

    private struct Fnv
    {
        public ulong Value = 14695981039346656037UL;

        public Fnv()
        {
        }

        public void Add(int value)
        {
            Value = (Value ^ (uint)value) * 1099511628211UL;
        }

        public void Add(Vector3 v) => Add(v.X, v.Y, v.Z);

        public void Add(params ReadOnlySpan<float> values)
        {
            foreach (float f in values)
            {
                Add(BitConverter.SingleToInt32Bits(f));
            }
        }
    }
}
