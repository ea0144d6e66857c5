using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>
/// An order-sensitive hash of mixed values: each step is Hash = Hash × 23 + value in wrapping 32-bit arithmetic,
/// starting from 17. Floats that are to survive tiny numeric noise go in through <see cref="RoundedFloat"/>.
/// The value keys mesh reuse, so the mixing rules must not change. Allocates nothing.
/// </summary>
public sealed class Hasher
{
    private const int Seed = 17;
    private const int Multiplier = 23;
    private const int NegativeMarker = 7607;

    public int Hash { get; private set; } = Seed;

    public Hasher Int(int value)
    {
        Hash = unchecked(Hash * Multiplier + value);
        return this;
    }

    /// <summary>Mixes in the object's own hash code, 0 for null; stable only within one run.</summary>
    public Hasher Object(object? value) => Int(value?.GetHashCode() ?? 0);

    /// <summary>A negative value mixes a marker and then its magnitude; both zeros mix as 0; else the IEEE bits.</summary>
    public Hasher Float(float value)
    {
        if (value < 0f)
        {
            Int(NegativeMarker);
            value = -value;
        }
        return Int(value == 0f ? 0 : BitConverter.SingleToInt32Bits(value));
    }

    public Hasher Bool(bool value) => Int(value ? 1 : 0);

    /// <summary><see cref="Float"/> of the value rounded to a multiple of 2^-13.</summary>
    public Hasher RoundedFloat(float value) => Float(RacetrackUtil.RoundedFloat(value));

    public Hasher Vector3(Vector3 value) => RoundedFloat(value.X).RoundedFloat(value.Y).RoundedFloat(value.Z);

    /// <summary>All 16 elements rounded, column by column.</summary>
    public Hasher RoundedMatrix4x4(Matrix4 value)
    {
        for (int i = 0; i < 16; i++)
        {
            RoundedFloat(value[i]);
        }
        return this;
    }
}
