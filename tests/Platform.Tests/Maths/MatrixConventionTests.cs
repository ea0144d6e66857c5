/*
 * Pins down the sign, order and storage conventions of the rotation, matrix and scalar helpers
 * with vectors worked out by hand. Rotations are checked through the quaternion helpers and also
 * through Matrix4, so the two forms have to agree. Vector results go through Near, which compares
 * by distance, while stored elements and scalars are compared directly. The tests share no mutable
 * state and can run in any order.
 */
using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Tests.Maths;

public class MatrixConventionTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Measures the length of the difference, so the tolerance bounds the error of the whole vector
    /// and not of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw turns +z toward +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch tips +z downward
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // bank turns +x toward +y
    public void EulerAnglesTurnAxesTheFramesWay(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The same expected vector is asked of the quaternion and of the matrix built from it, so
        // a sign flipped in just one of them fails here.
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), Rotations.Rotate(q, new Vector3(vx, vy, vz)));
        Near(new Vector3(ex, ey, ez), Matrix4.Rotate(q).MultiplyVector(new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var combined = Rotations.Euler(30f, 40f, 50f);
        // With quaternion products the rightmost factor acts first: 50 about z, then 30 about x,
        // then 40 about y.
        var stepwise = Rotations.AngleAxis(40f, Vector3.UnitY) * Rotations.AngleAxis(30f, Vector3.UnitX) * Rotations.AngleAxis(50f, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Near(Rotations.Rotate(stepwise, v), Rotations.Rotate(combined, v));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 181f)]
    [InlineData(80f, 270f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(300f, 120f, 359f)]
    public void EulerRoundTripStaysInRange(float x, float y, float z)
    {
        var euler = Rotations.ToEuler(Rotations.Euler(x, y, z));
        foreach (var angle in new[] { euler.X, euler.Y, euler.Z })
        {
            // Angles must come back wrapped to 0 up to, but not including, 360: an input of 350
            // may not return as -10.
            Assert.InRange(angle, 0f, 359.9999f);
        }
        // The rotations are compared and not the angles, because different angle triples can
        // describe the same turn.
        var a = Rotations.Euler(x, y, z);
        var b = Rotations.Euler(euler);
        Assert.True(Rotations.Angle(a, b) < 0.01f, $"{euler} does not give the same rotation");
    }

    [Fact]
    public void TrsTimesItsInverseIsIdentity()
    {
        var m = Matrix4.TRS(new Vector3(3, -2, 7), Rotations.Euler(20, 75, -10), new Vector3(2, 0.5f, 3));
        var product = m * m.Inverse;
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(Matrix4.Identity[i], product[i], 4);
        }
        // Flattening y makes the matrix singular; its inverse is expected to be the zero matrix,
        // not an exception or NaN.
        Assert.Equal(Matrix4.Zero, Matrix4.Scale(new Vector3(1, 0, 1)).Inverse);
    }

    [Fact]
    public void ColumnsAreAxesAndTranslationAndLinearOrderIsByColumn()
    {
        var m = Matrix4.TRS(new Vector3(4, 5, 6), Rotations.Euler(0, 90, 0), new Vector3(2, 2, 2));
        // Yaw 90 takes +x to -z and +z to +x; the scale of 2 then gives columns (0, 0, -2) and (2,
        // 0, 0).
        Near(new Vector3(0, 0, -2), ToV3(m.GetColumn(0)));
        Near(new Vector3(2, 0, 0), ToV3(m.GetColumn(2)));
        Assert.Equal(new Vector3(4, 5, 6), m.Translation);
        // The linear index is row + 4 * column: m01 is 0 + 4 = 4 and m23 is 2 + 12 = 14. The
        // two-part index takes the row first.
        Assert.Equal(m.m10, m[1]);
        Assert.Equal(m.m01, m[4]);
        Assert.Equal(m.m23, m[14]);
        Assert.Equal(m.m23, m[2, 3]);
    }

    [Fact]
    public void ProductsReadRightToLeftAndPointsDivideByW()
    {
        var move = Matrix4.Translate(new Vector3(1, 0, 0));
        var turn = Matrix4.Rotate(Rotations.Euler(0, 90, 0));
        // turn first, then move
        Near(new Vector3(2, 0, 0), (move * turn).MultiplyPoint(new Vector3(0, 0, 1)));
        // move first, then turn
        Near(new Vector3(1, 0, -1), (turn * move).MultiplyPoint(new Vector3(0, 0, 1)));

        var projective = Matrix4.Identity;
        // For a point w becomes 2, so (2, 4, 6) is halved; a direction takes no part in the
        // divide.
        projective.m33 = 2f;
        Assert.Equal(new Vector3(1, 2, 3), projective.MultiplyPoint(new Vector3(2, 4, 6)));
        Assert.Equal(new Vector3(2, 4, 6), projective.MultiplyVector(new Vector3(2, 4, 6)));
    }

    [Fact]
    public void RotationAndScaleAreRecoveredFromTrs()
    {
        var q = Rotations.Euler(15, 200, 40);
        var m = Matrix4.TRS(Vector3.One, q, new Vector3(2, 3, 4));
        Near(new Vector3(2, 3, 4), m.LossyScale);
        Assert.True(Rotations.Angle(q, m.Rotation) < 0.01f);
        Assert.Equal(m, Matrix4.FromNumerics(m.ToNumerics()));
        // Vector3.Transform multiplies a row vector, so ToNumerics has to hand over the transposed
        // layout for both sides to match.
        Near(m.MultiplyPoint3x4(new Vector3(1, 2, 3)), Vector3.Transform(new Vector3(1, 2, 3), m.ToNumerics()));
    }

    [Fact]
    public void LookRotationPointsForwardWithUpUp()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.Rotate(q, Vector3.UnitZ));
        Near(Vector3.UnitY, Rotations.Rotate(q, Vector3.UnitY));
        Near(Vector3.UnitY, Rotations.Rotate(Rotations.LookRotation(Vector3.UnitY), Vector3.UnitZ));
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    public void RoundToIntSendsHalvesToEven(float value, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(value));

    [Fact]
    public void ScalarHelpers()
    {
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f));
        // Equal ends would divide zero by zero; the result is 0 instead.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 5f));
        // The factor 3 is clamped to 1, so the result stops at the upper end.
        Assert.Equal(20f, MathUtil.Lerp(10f, 20f, 3f));
        Assert.Equal(3f, MathUtil.MoveTowards(2f, 10f, 1f));
        Assert.Equal(10f, MathUtil.MoveTowards(9.5f, 10f, 1f));
        // The raw difference of 340 is taken the short way round, as -20.
        Assert.Equal(-20f, MathUtil.DeltaAngle(10f, 350f));
        Assert.Equal(45f, MathUtil.SignedAngle(Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitY), 3);
    }

    private static Vector3 ToV3(Vector4 v) => new(v.X, v.Y, v.Z);
}
