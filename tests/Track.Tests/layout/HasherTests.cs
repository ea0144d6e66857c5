/*
 * Pins the exact hash values that the track code's Hasher produces, so that a change to the mixing
 * shows up here. Methods mix a value into the hasher and return it for chaining; order matters,
 * and rounded floats absorb tiny differences. Composite values are checked against the same
 * elements fed one by one.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public class HasherTests
{
    /// <summary>
    /// Each step multiplies the hash by 23 and adds the value, starting from 17: 17 * 23 = 391, so
    /// Int(5) gives 396, and false and null add 0. Float(1) adds the bits of 1.0, 1065353216.
    /// </summary>
    public static TheoryData<Func<Hasher, Hasher>, int> WorkedValues => new()
    {
        { h => h, 17 },
        { h => h.Int(5), 396 },
        { h => h.Bool(true), 392 },
        { h => h.Bool(false), 391 },
        { h => h.Float(1.0f), 1065353607 },
        { h => h.Float(-1.5f), 1069731474 },
        { h => h.Object(null), 391 },
    };

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Mixing_from_a_new_hasher_gives_the_worked_values(Func<Hasher, Hasher> mix, int expected)
    {
        Assert.Equal(expected, mix(new Hasher()).Hash);
    }

    [Fact]
    public void Both_zeros_mix_alike_but_a_sign_does_not()
    {
        // The bit patterns of 0 and -0 differ, yet the two compare equal, so they must hash equal
        // as well.
        Assert.Equal(new Hasher().Float(0f).Hash, new Hasher().Float(-0f).Hash);
        Assert.NotEqual(new Hasher().Float(1f).Hash, new Hasher().Float(-1f).Hash);
    }

    [Fact]
    public void Order_of_mixing_is_part_of_the_value()
    {
        // 1 then 2 gives (391 + 1) * 23 + 2 = 9018, while 2 then 1 gives 9040.
        Assert.NotEqual(new Hasher().Int(1).Int(2).Hash, new Hasher().Int(2).Int(1).Hash);
    }

    [Fact]
    public void Mixing_wraps_around_instead_of_failing()
    {
        var h = new Hasher();
        for (int i = 0; i < 100; i++)
        {
            // The result is dropped because mixing changes the hasher in place.
            h.Int(int.MaxValue);
        }
        Assert.NotEqual(17, h.Hash);
    }

    [Fact]
    public void Rounded_floats_closer_than_the_grid_hash_alike()
    {
        Assert.Equal(new Hasher().RoundedFloat(1f).Hash, new Hasher().RoundedFloat(1.00004f).Hash);
        Assert.NotEqual(new Hasher().RoundedFloat(1f).Hash, new Hasher().RoundedFloat(1.0002f).Hash);
    }

    [Fact]
    public void Vector_and_matrix_feed_rounded_elements_in_their_fixed_order()
    {
        var v = new Vector3(1.5f, -2.25f, 3f);
        Assert.Equal(new Hasher().RoundedFloat(1.5f).RoundedFloat(-2.25f).RoundedFloat(3f).Hash, new Hasher().Vector3(v).Hash);

        // Translation, rotation and uneven scale make the matrix differ from its transpose, so
        // column order and row order can be told apart.
        var m = Matrix4.TRS(new Vector3(4, 5, 6), Rotations.Euler(10, 20, 30), new Vector3(1, 2, 3));
        var byColumns = new Hasher();
        var byRows = new Hasher();
        for (int column = 0; column < 4; column++)
        {
            for (int row = 0; row < 4; row++)
            {
                byColumns.RoundedFloat(m[row, column]);
                byRows.RoundedFloat(m[column, row]);
            }
        }
        Assert.Equal(byColumns.Hash, new Hasher().RoundedMatrix4x4(m).Hash);
        Assert.NotEqual(byRows.Hash, new Hasher().RoundedMatrix4x4(m).Hash);
    }
}
