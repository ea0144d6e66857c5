using System.Numerics;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// The numbers a car body is lofted from, in the car's frame (metres; y up from the ground, z forward, the nose at
/// +z, x right). The lower body is a run of <see cref="Body"/> keys, the glasshouse a run of <see cref="Cabin"/> keys,
/// and an optional <see cref="Notch"/> cuts an open cockpit or a load bed into the body's top.
/// </summary>
internal sealed class CarShape
{
    public required string Key { get; init; }

    /// <summary>Lower-body cross-sections from the rear bumper to the nose.</summary>
    public required BodyKey[] Body { get; init; }

    /// <summary>Glasshouse cross-sections from rear to front; empty for an open car.</summary>
    public CabinKey[] Cabin { get; init; } = [];

    /// <summary>Open cockpit or load bed: z from, z to, floor height, half width.</summary>
    public Vector4? Notch { get; init; }

    public float FrontAxle { get; init; } = 1.35f;

    public float RearAxle { get; init; } = -1.35f;

    public float WheelRadius { get; init; } = 0.33f;

    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>How far the tyres stand out of the body's side.</summary>
    public float WheelOutboard { get; init; } = 0.03f;

    /// <summary>Dark bumpers front and rear (the end segments of the body in trim).</summary>
    public bool DarkBumpers { get; init; }

    /// <summary>Headlamp centre (x of the right lamp, y) and size (width, height).</summary>
    public Vector4 Headlamp { get; init; } = new(0.62f, 0.62f, 0.34f, 0.12f);

    /// <summary>Rear lamp centre (x of the right lamp, y) and size (width, height).</summary>
    public Vector4 Taillamp { get; init; } = new(0.64f, 0.78f, 0.3f, 0.12f);

    public float FrontPlateY { get; init; } = 0.42f;

    public float RearPlateY { get; init; } = 0.56f;

    /// <summary>The driver's hip point.</summary>
    public Vector3 Seat { get; init; } = new(-0.38f, 0.5f, -0.15f);

    public CarExtras Extras { get; init; }

    public float HalfWidth => Body.Max(k => k.HalfWidth);

    public float RearZ => Body[0].Z;

    public float FrontZ => Body[^1].Z;
}
