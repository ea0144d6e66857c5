using System.Numerics;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

public sealed partial class VehicleController
{
    /// <summary>Stored key the travelled distance starts from (float, metres).</summary>
    public const string TotalTraveledKey = "TotalTraveled";

    /// <summary>Stored totals and bests of the drift and jump counters (float, metres).</summary>
    public const string TotalDriftKey = "TotalDrift";
    public const string BestDriftKey = "BestDrift";
    public const string TotalFlyKey = "TotalFly";
    public const string BestFlyKey = "BestFly";

    /// <summary>Body slip angle (degrees) at which a drift starts; it lasts while the angle stays above two thirds of it.</summary>
    public float DriftAngle = 12f;

    /// <summary>Slowest speed (m/s) at which sliding counts as a drift.</summary>
    public float DriftMinSpeed = 8f;

    /// <summary>Seconds with all wheels off the ground before a jump counts.</summary>
    public float MinFlyTime = 0.2f;

    /// <summary>Seconds between two reports of a running counter.</summary>
    public float CounterReportInterval = 0.1f;

    [NonSerialized] private Vector3 _previousPosition;
    [NonSerialized] private float _storeTimer;
    [NonSerialized] private bool _drifting;
    [NonSerialized] private float _driftDistance;
    [NonSerialized] private float _driftGrace;
    [NonSerialized] private float _driftReport;
    [NonSerialized] private float _airTime;
    [NonSerialized] private float _flyDistance;
    [NonSerialized] private float _flyReport;
    [NonSerialized] private float _stepDistance;

    /// <summary>The running total of a drift (metres), reported while it lasts; only the active player vehicle counts.</summary>
    [field: NonSerialized]
    public event Action<float>? DriftDistanceChanged;

    /// <summary>A drift ended with this total (metres), already added to the stored totals.</summary>
    [field: NonSerialized]
    public event Action<float>? DriftEnded;

    /// <summary>The running total of a jump (metres), reported while the car flies.</summary>
    [field: NonSerialized]
    public event Action<float>? FlyDistanceChanged;

    /// <summary>A jump ended with this total (metres), already added to the stored totals.</summary>
    [field: NonSerialized]
    public event Action<float>? FlyEnded;

    /// <summary>True while a drift is being counted.</summary>
    public bool IsDrifting => _drifting;

    /// <summary>True while a jump is being counted.</summary>
    public bool IsFlying => _airTime >= MinFlyTime;

    private void MeasureDistance(float dt)
    {
        var position = Body.Position;
        float moved = Vector3.Distance(position, _previousPosition);
        _previousPosition = position;
        // A teleport (grid placement, reset) is not driving.
        _stepDistance = moved <= MathF.Max(3f, Body.Velocity.Length() * dt * 3f) ? moved : 0f;
        if (InGarage)
        {
            _stepDistance = 0f;
            return;
        }
        TotalTraveled += _stepDistance;
        if (IsActivePlayer)
        {
            _storeTimer += dt;
            if (_storeTimer >= 5f)
            {
                _storeTimer = 0f;
                Engine.Prefs.SetFloat(TotalTraveledKey, TotalTraveled);
            }
        }
    }

    private void CountStunts(float dt)
    {
        if (!IsActivePlayer || InGarage)
        {
            ResetStunts();
            return;
        }
        CountFly(dt);
        CountDrift(dt);
    }

    private void CountDrift(float dt)
    {
        float speed = Body.Velocity.Length();
        float angle = MathF.Abs(SlipAngle);
        bool grounded = GroundedWheels >= 3;
        bool sliding = grounded && speed >= DriftMinSpeed * (_drifting ? 0.6f : 1f) && angle >= DriftAngle * (_drifting ? 0.66f : 1f) && angle < 110f;
        if (!_drifting)
        {
            if (sliding)
            {
                _drifting = true;
                _driftDistance = 0f;
                _driftGrace = 0f;
                _driftReport = 0f;
            }
            return;
        }
        _driftDistance += _stepDistance;
        _driftGrace = sliding ? 0f : _driftGrace + dt;
        if (_driftGrace > 0.3f || IsFlying)
        {
            CloseDrift();
            return;
        }
        _driftReport += dt;
        if (_driftReport >= CounterReportInterval)
        {
            _driftReport = 0f;
            DriftDistanceChanged?.Invoke(_driftDistance);
        }
    }

    private void CountFly(float dt)
    {
        if (GroundedWheels > 0)
        {
            if (IsFlying)
            {
                CloseFly();
            }
            _airTime = 0f;
            _flyDistance = 0f;
            return;
        }
        _airTime += dt;
        _flyDistance += _stepDistance;
        if (!IsFlying)
        {
            return;
        }
        _flyReport += dt;
        if (_flyReport >= CounterReportInterval)
        {
            _flyReport = 0f;
            FlyDistanceChanged?.Invoke(_flyDistance);
        }
    }

    private void CloseDrift()
    {
        float total = _driftDistance;
        _drifting = false;
        _driftDistance = 0f;
        var prefs = Engine.Prefs;
        prefs.SetFloat(TotalDriftKey, prefs.GetFloat(TotalDriftKey, 0f) + total);
        if (total > prefs.GetFloat(BestDriftKey, 0f))
        {
            prefs.SetFloat(BestDriftKey, total);
        }
        DriftEnded?.Invoke(total);
    }

    private void CloseFly()
    {
        float total = _flyDistance;
        _airTime = 0f;
        _flyDistance = 0f;
        _flyReport = 0f;
        var prefs = Engine.Prefs;
        prefs.SetFloat(TotalFlyKey, prefs.GetFloat(TotalFlyKey, 0f) + total);
        if (total > prefs.GetFloat(BestFlyKey, 0f))
        {
            prefs.SetFloat(BestFlyKey, total);
        }
        Engine.Log.Info("RESET FLY COUNTERS");
        FlyEnded?.Invoke(total);
    }

    /// <summary>Drops running counters without closing them (reset, garage, another car became the player's).</summary>
    private void ResetStunts()
    {
        _drifting = false;
        _driftDistance = 0f;
        _airTime = 0f;
        _flyDistance = 0f;
        _previousPosition = SceneObject.Engine is null ? _previousPosition : Body.Position;
    }

    protected override void OnDisable()
    {
        if (IsActivePlayer && !InGarage && SceneObject.Engine is { } engine)
        {
            engine.Prefs.SetFloat(TotalTraveledKey, TotalTraveled);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!DamageLayers.Contains(collision.SceneObject.Layer) || collision.ContactCount == 0)
        {
            return;
        }
        var up = Transform.Up;
        var normal = collision.GetContact(0).Normal;
        // Hits from above or below (landings, bottoming out) are damped away.
        var damped = collision.RelativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        float speed = damped.Length();
        if (speed <= 0f)
        {
            return;
        }
        float weight = MathF.Abs(Vector3.Dot(normal, damped / speed));
        if (speed * weight < MinimumCollisionForce)
        {
            return;
        }
        float damage = speed / 10f;
        foreach (var receiver in GetComponents<IVehicleDamageReceiver>())
        {
            receiver.RestHealth(damage);
        }
        Damaged?.Invoke(damage);
    }
}
