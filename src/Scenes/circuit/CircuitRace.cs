using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// Runs a circuit race round its <see cref="LapwiseManager"/>: releases the cars at "GO!", hands each tracker's
/// laps to the kit as finish-line crossings, logs every lap time, records the player's laps and keeps the
/// fastest flying lap of the track (the ghost's lap) in the data folder, shows the split against it at each
/// checkpoint, and ends a headless computer-driven run a few seconds after the finish.
/// </summary>
public sealed class CircuitRace : Component
{
    /// <summary>Seconds between the player's finish and the end of a headless computer-driven run.</summary>
    public const float HeadlessEndDelay = 3f;

    public LapwiseManager? Manager;
    public List<CircuitRacer> Racers = [];
    public CircuitRacer? Player;
    public GhostRecorder? Recorder;
    public GhostCar? Ghost;
    public TextLabel? BestLapText;
    public TextLabel? SplitText;
    public TextLabel? FinishDetail;
    public string TrackKey = "";
    public string TrackName = "";
    public bool Autopilot;

    [NonSerialized] private GhostLap? _best;
    [NonSerialized] private readonly List<float> _splits = [];
    [NonSerialized] private float _splitShownUntil;
    [NonSerialized] private float? _finishedAt;
    [NonSerialized] private float _bestThisRun;

    /// <summary>The best lap known for the track: stored before the race, or driven in it.</summary>
    public GhostLap? BestLap => _best;

    /// <summary>Lap times of the player's completed laps, in order.</summary>
    public List<float> PlayerLapTimes { get; } = [];

    protected override void Awake()
    {
        if (Manager is null)
        {
            return;
        }
        Manager.RaceStarted += OnRaceStarted;
        Manager.CheckpointReached += OnCheckpoint;
        Manager.PlayerFinished += OnFinished;
        Manager.LapClock = () => Player?.Tracker.CurrentLapTime ?? 0f;
    }

    protected override void Start()
    {
        _best = GhostFile.Load(Engine.DataFolder, TrackKey, Engine.Log);
        if (_best is not null)
        {
            Engine.Log.Info($"Circuit: the best lap of {TrackName} is {LapwiseManager.FormatLapTime(_best.LapTime)}; its ghost drives with you.");
        }
        ShowBest();
        if (Ghost is not null)
        {
            Ghost.Lap = _best;
            Ghost.Clock = () => Manager is { HasStarted: true } && Player is not null ? Player.Tracker.CurrentLapTime : 0f;
        }
        if (Recorder is not null && Player is not null)
        {
            Recorder.Clock = () => Player.Tracker.CurrentLapTime;
        }
        foreach (var racer in Racers)
        {
            racer.Car.CanControl = false;
        }
        // Until the start the board shows the grid, pole first.
        if (Manager?.PlayerPositionList is { } board)
        {
            board.Text = string.Concat(Racers.Select((r, i) => (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + r.Entry.Name + "\n"));
        }
        if (Manager?.PlayerPosition is { } place && Player is not null)
        {
            place.Text = (Racers.IndexOf(Player) + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnRaceStarted()
    {
        Engine.Log.Info($"Circuit: {TrackName}, {Racers.Count} cars, {Manager!.MaxLaps} laps: GO!");
        foreach (var racer in Racers)
        {
            // The lap clock runs from the start, not from when the tracker woke.
            racer.Tracker.CurrentLapTime = 0f;
            racer.Car.CanControl = true;
            racer.Driver?.StartRace();
        }
        Recorder?.BeginLap();
    }

    protected override void Update()
    {
        if (Manager is null)
        {
            return;
        }
        foreach (var racer in Racers)
        {
            var tracker = racer.Tracker;
            while (racer.LapsSeen < tracker.lapCount)
            {
                racer.LapsSeen++;
                if (racer == Player && !Manager.IsFinished)
                {
                    PlayerLap(racer.LapsSeen, tracker.LastLapTime);
                }
                else if (racer != Player)
                {
                    Engine.Log.Info($"Circuit: {racer.Entry.Name} lap {racer.LapsSeen}: {LapwiseManager.FormatLapTime(tracker.LastLapTime)}");
                }
                Manager.CrossFinishLine(racer.Entry, racer == Player ? tracker.LastLapTime : null);
            }
        }
        if (SplitText is not null && SplitText.Text.Length > 0 && Time.RealTime > _splitShownUntil)
        {
            SplitText.Text = "";
        }
        if (_finishedAt is { } at && Engine.Headless && Autopilot && Time.RealTime - at > HeadlessEndDelay)
        {
            Engine.Quit();
        }
    }

    private void PlayerLap(int lap, float time)
    {
        PlayerLapTimes.Add(time);
        Engine.Log.Info($"Circuit: lap {lap}: {LapwiseManager.FormatLapTime(time)} ({time.ToString("F2", CultureInfo.InvariantCulture)} s)");
        var recorded = Recorder?.EndLap(TrackKey, time, _splits);
        _splits.Clear();
        if (_bestThisRun == 0f || time < _bestThisRun)
        {
            _bestThisRun = time;
        }
        // The first lap starts standing on the grid, past the line: only whole, flying laps can be the best.
        if (lap >= 2 && recorded is not null && (_best is null || time < _best.LapTime))
        {
            _best = recorded;
            if (GhostFile.Save(Engine.DataFolder, recorded, Engine.Log))
            {
                Engine.Log.Info($"Circuit: new best lap of {TrackName}: {LapwiseManager.FormatLapTime(time)}, stored with its ghost ({recorded.SampleCount} samples).");
            }
            ShowBest();
        }
        if (lap < Manager!.MaxLaps)
        {
            Recorder?.BeginLap();
        }
    }

    private void OnCheckpoint(LapwiseManager.Car car, int index)
    {
        if (Player is null || car != Player.Entry)
        {
            return;
        }
        float now = Player.Tracker.CurrentLapTime;
        while (_splits.Count < index)
        {
            _splits.Add(0f);
        }
        if (_splits.Count == index)
        {
            _splits.Add(now);
        }
        if (_best is { } best && index < best.Splits.Count && best.Splits[index] > 0f && car.CurrentLap >= 2 && SplitText is not null)
        {
            float delta = now - best.Splits[index];
            SplitText.Text = "Split: " + (delta <= 0f ? "-" : "+") + MathF.Abs(delta).ToString("F2", CultureInfo.InvariantCulture);
            SplitText.Color = delta <= 0f ? CircuitHud.Ahead : CircuitHud.Behind;
            _splitShownUntil = Time.RealTime + 4f;
        }
    }

    private void OnFinished(int place)
    {
        _finishedAt = Time.RealTime;
        float total = PlayerLapTimes.Sum();
        Engine.Log.Info($"Circuit: finished {RaceManager.Ordinal(place)} of {Racers.Count} in {LapwiseManager.FormatLapTime(total)}; best lap {LapwiseManager.FormatLapTime(_bestThisRun)}.");
        // The running lap clock and the way to the next checkpoint mean nothing once the race is over.
        if (Manager!.CurrentLapTime is { } running && PlayerLapTimes.Count > 0)
        {
            running.Text = "Lap time: " + LapwiseManager.FormatLapTime(PlayerLapTimes[^1]);
        }
        Manager.DistanceText?.SceneObject.SetActive(false);
        if (FinishDetail is not null)
        {
            FinishDetail.Text = "Race " + LapwiseManager.FormatLapTime(total) + "   Best lap " + LapwiseManager.FormatLapTime(_bestThisRun);
        }
        // A player's car rolls to a stop; a computer-driven one drives on with the others, as braking hard from
        // full speed spins it.
        if (Player is { Driver: null })
        {
            Player.Car.CanControl = false;
        }
    }

    private void ShowBest()
    {
        if (BestLapText is not null)
        {
            BestLapText.Text = "Best lap: " + (_best is null ? "--:--:--" : LapwiseManager.FormatLapTime(_best.LapTime));
        }
    }

    /// <summary>Back to the garage, through the loader.</summary>
    public void GoToGarage() => SceneFlow.GoToGarage(Engine);
}
