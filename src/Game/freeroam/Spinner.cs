using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Game.Freeroam;

/// <summary>Spins its object about its local vertical axis and bobs it up and down; woken by a <see cref="NearZone"/>.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float DegreesPerSecond = 120f;

    /// <summary>Height of the bob, metres, and its period, seconds.</summary>
    public float BobHeight = 0.25f, BobPeriod = 2f;

    [NonSerialized] private float _angle;
    [NonSerialized] private float _baseY = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(_baseY))
        {
            _baseY = Transform.LocalPosition.Y;
        }
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        float bob = BobHeight * MathF.Sin(Time.GameTime * MathF.Tau / MathF.Max(BobPeriod, 0.1f));
        Transform.LocalPosition = Transform.LocalPosition with { Y = _baseY + bob };
        Transform.LocalRotation = Rotations.Euler(0f, _angle, 0f);
    }
}
