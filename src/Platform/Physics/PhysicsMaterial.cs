namespace Streetline.Platform.Physics;

/// <summary>
/// Surface properties of a collider. A body uses the material of its first solid collider; where two bodies touch,
/// Jitter2 combines their values.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The material of colliders that have none.</summary>
    public static PhysicsMaterial Default { get; } = new();

    /// <summary>Coefficient of friction, 0 (ice) or more; default 0.6.</summary>
    public float Friction
    {
        get => _friction;
        init
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value of 0 or more.");
            }
            _friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic); default 0.</summary>
    public float Bounciness
    {
        get => _bounciness;
        init
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be between 0 and 1.");
            }
            _bounciness = value;
        }
    }
}
