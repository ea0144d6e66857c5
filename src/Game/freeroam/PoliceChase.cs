using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The game's side of a police chase car, beside its <see cref="AiDriver"/>: sounds the siren, and when the driver
/// reports that every target has got away pays the escape (50 coins, the green notice, the purchase sound). It also
/// ends a chase the driver would not: when the player has stayed farther than <see cref="GiveUpDistance"/> for
/// <see cref="GiveUpSeconds"/>, or the chase car has fallen out of the world or got stuck, the chase is given up,
/// which counts as an escape.
/// </summary>
public sealed class PoliceChase : Component
{
    /// <summary>Coins paid for an escape.</summary>
    public const int EscapeReward = 50;

    /// <summary>The notice shown on an escape.</summary>
    public const string EscapedNotice = "POLICE SCAPED + 50$ !";

    /// <summary>Log line of an escape.</summary>
    public const string EscapedMessage = "Police chase escaped";

    /// <summary>Metres between chaser and player beyond which the chase starts to be given up.</summary>
    public float GiveUpDistance = 150f;

    /// <summary>Seconds the player must stay beyond <see cref="GiveUpDistance"/>.</summary>
    public float GiveUpSeconds = 4f;

    /// <summary>A chaser that wants to drive but moves less than <see cref="StuckDistance"/> metres in this many seconds is stuck.</summary>
    public float StuckSeconds = 8f;

    public float StuckDistance = 3f;

    /// <summary>Below this height, metres, the chaser has fallen out of the world.</summary>
    public float FallDepth = -15f;

    /// <summary>The siren's looping source.</summary>
    public AudioSource? Siren;

    [NonSerialized] private AiDriver? _driver;
    [NonSerialized] private float _farTime;
    [NonSerialized] private float _stuckTime;
    [NonSerialized] private Vector3 _stuckFrom;
    [NonSerialized] private bool _givenUp;
    [NonSerialized] private bool _paid;

    /// <summary>Why the chase was given up, or null while it runs (or when the player got away by distance alone).</summary>
    public string? GiveUpReason { get; private set; }

    protected override void Start()
    {
        _driver = GetComponent<AiDriver>();
        if (_driver is not null)
        {
            _driver.TargetsEscaped += OnEscaped;
        }
        _stuckFrom = Transform.Position;
        Siren?.Play();
    }

    protected override void Update()
    {
        if (_driver is null || _givenUp)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        if (position.Y < FallDepth)
        {
            GiveUp("the chase car fell out of the world");
            return;
        }
        // Only a chaser that wants to move can be stuck: one that has boxed in a standing player waits on purpose (its planner bounds that wait).
        if (_driver.TargetSpeed <= 3f)
        {
            _stuckTime = 0f;
            _stuckFrom = position;
        }
        _stuckTime += dt;
        if (_stuckTime >= StuckSeconds)
        {
            bool stuck = Vector3.Distance(position, _stuckFrom) < StuckDistance;
            _stuckTime = 0f;
            _stuckFrom = position;
            if (stuck)
            {
                GiveUp("the chase car got stuck");
                return;
            }
        }
        var target = _driver.ChaseTarget;
        bool far = target is null || Vector3.Distance(position, target.Position) > GiveUpDistance;
        _farTime = far ? _farTime + dt : 0f;
        if (_farTime >= GiveUpSeconds)
        {
            GiveUp("the player got away");
        }
    }

    protected override void OnDestroy()
    {
        if (_driver is not null)
        {
            _driver.TargetsEscaped -= OnEscaped;
        }
        Siren?.Stop();
    }

    /// <summary>Drops every target, so that the driver reports the escape at its next check.</summary>
    private void GiveUp(string reason)
    {
        _givenUp = true;
        GiveUpReason = reason;
        Engine.Log.Info($"Police chase given up: {reason}");
        _driver!.TargetsInZone.Clear();
    }

    private void OnEscaped(AiDriver driver)
    {
        if (_paid)
        {
            return;
        }
        _paid = true;
        Engine.Log.Info(EscapedMessage);
        CanvasHandler.Instance?.ShowPoliceEscaped(EscapedNotice);
        PlayerProfile.AddCoins(EscapeReward);
        MusicController.Instance?.Buy();
        CanvasHandler.Instance?.StopPoliceEffect();
        Siren?.Stop();
    }
}
