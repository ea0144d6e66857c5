using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Streetline.Scenes.Tests;

/// <summary>Vector equality within a tolerance, for positions that come out of float arithmetic.</summary>
public sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode([DisallowNull] Vector3 obj) => 0;
}
