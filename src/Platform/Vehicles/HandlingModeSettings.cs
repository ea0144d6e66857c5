namespace Streetline.Platform.Vehicles;

/// <summary>
/// The numbers in which the two handling presets differ: the high-speed steering lock and countersteer help, the
/// rear tyres, and the stability control's thresholds and gains. <see cref="Grip"/> and <see cref="Drift"/> are
/// the stock values.
/// </summary>
public sealed record HandlingModeSettings
{
    /// <summary>Ordinary handling: the rear holds, slides are short and hard to start.</summary>
    public static HandlingModeSettings Grip { get; } = new();

    /// <summary>Drift handling: the rear lets go under power or handbrake and the steering helps hold the slide.</summary>
    public static HandlingModeSettings Drift { get; } = new()
    {
        HighSpeedLock = 14f,
        CountersteerAssist = 0.55f,
        RearGripShare = 0.92f,
        RearSlideShare = 0.8f,
        RearPeakAngleShare = 0.75f,
        YawDeadband = 0.5f,
        YawGain = 2f,
        SlideLimit = 25f,
        SlideGain = 6f,
        SpinCatchAngle = 32f,
        SpinCatchGain = 10f,
        HandbrakeGripShare = 0.5f,
        RecoveryGain = 10f,
        RecoveryDamping = 5f,
        HandbrakeYawGain = 0f,
        FrontPathSlip = 0.7f,
    };

    /// <summary>Steering lock the speed-sensitive steering falls towards at speed, degrees.</summary>
    public float HighSpeedLock { get; init; } = 6f;

    /// <summary>Share of the body slip angle the steering adds, pointing the front wheels along the slide.</summary>
    public float CountersteerAssist { get; init; } = 0.15f;

    /// <summary>Rear tyres' grip against the tyre grip (above 1 the rear holds better than the front).</summary>
    public float RearGripShare { get; init; } = 1.08f;

    /// <summary>Share of the peak force a sliding rear tyre keeps, 0 to 1.</summary>
    public float RearSlideShare { get; init; } = 0.9f;

    /// <summary>Rear tyres' slip angle of peak grip against the tyre's, 0 to 1 (lower lets go sooner).</summary>
    public float RearPeakAngleShare { get; init; } = 1f;

    /// <summary>Yaw rate beyond the steering's intent the stability control lets pass, rad/s.</summary>
    public float YawDeadband { get; init; } = 0.04f;

    /// <summary>Yaw acceleration per rad/s of yaw excess, 1/s².</summary>
    public float YawGain { get; init; } = 8f;

    /// <summary>Body slip angle from which the stability control turns the car back, degrees.</summary>
    public float SlideLimit { get; init; } = 7f;

    /// <summary>Yaw acceleration per radian of slide past the limit, 1/s².</summary>
    public float SlideGain { get; init; } = 8f;

    /// <summary>Body slip angle from which a slide is caught before it becomes a spin, with or without stability control, degrees.</summary>
    public float SpinCatchAngle { get; init; } = 180f;

    /// <summary>Yaw acceleration per radian past <see cref="SpinCatchAngle"/>, 1/s²; 0 catches nothing.</summary>
    public float SpinCatchGain { get; init; }

    /// <summary>Share of their grip the handbrake wheels keep while the handbrake is pulled, 0 to 1 (a dragged tyre lets go sideways).</summary>
    public float HandbrakeGripShare { get; init; } = 0.35f;

    /// <summary>
    /// Yaw acceleration per radian of body slip that turns the car back in line while the driver countersteers or
    /// lets go of the steering (not while steering into the slide), 1/s²; 0 leaves it to the tyres.
    /// </summary>
    public float RecoveryGain { get; init; }

    /// <summary>Yaw acceleration per rad/s at which the body slip closes, 1/s: keeps the recovery from swinging the car out the other way.</summary>
    public float RecoveryDamping { get; init; }

    /// <summary>While the handbrake is held with the wheel turned, the car is helped round up to this yaw rate at full lock, rad/s.</summary>
    public float HandbrakeYawRate { get; init; } = 2.4f;

    /// <summary>Yaw acceleration per rad/s the car turns slower than <see cref="HandbrakeYawRate"/>, 1/s; 0 gives no help.</summary>
    public float HandbrakeYawGain { get; init; } = 6f;

    /// <summary>
    /// The front wheels turn at most this many peak slip angles past the way the front axle is going, so that in a
    /// slide they steer instead of ploughing; 0 leaves the steering free (the handbrake always holds them so).
    /// </summary>
    public float FrontPathSlip { get; init; }

    internal void Check(SettingsCheck check, string mode)
    {
        check.Positive($"{mode} high-speed lock", HighSpeedLock);
        check.NotNegative($"{mode} countersteer assist", CountersteerAssist);
        check.Positive($"{mode} rear grip share", RearGripShare);
        check.Share($"{mode} rear slide share", RearSlideShare);
        check.Positive($"{mode} rear peak angle share", RearPeakAngleShare);
        check.NotNegative($"{mode} yaw deadband", YawDeadband);
        check.NotNegative($"{mode} yaw gain", YawGain);
        check.NotNegative($"{mode} slide limit", SlideLimit);
        check.NotNegative($"{mode} slide gain", SlideGain);
        check.Positive($"{mode} spin catch angle", SpinCatchAngle);
        check.NotNegative($"{mode} spin catch gain", SpinCatchGain);
        check.Share($"{mode} handbrake grip share", HandbrakeGripShare);
        check.NotNegative($"{mode} recovery gain", RecoveryGain);
        check.NotNegative($"{mode} recovery damping", RecoveryDamping);
        check.NotNegative($"{mode} handbrake yaw rate", HandbrakeYawRate);
        check.NotNegative($"{mode} handbrake yaw gain", HandbrakeYawGain);
        check.NotNegative($"{mode} front path slip", FrontPathSlip);
    }
}
