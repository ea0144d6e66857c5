using System.Collections;
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Racing;

/// <summary>
/// One configured race of the city: a start grid, a waypoint route, a lap count and a number of racers. After
/// <see cref="StartRace"/> it puts the player's car on the grid, spawns the opponents, counts down under the start
/// lights, ranks the racers every frame, warns of the final lap and of driving the wrong way, ends the race when
/// the player or any opponent completes the laps, pays the reward, advances the stored level and fills the finish
/// screen. <see cref="FinishRace"/> takes the player back to the city. Main thread only.
/// </summary>
public sealed class RaceManager : Component
{
    /// <summary>Reward of the first level, coins; level n pays this × (n + 1) divided by the place.</summary>
    public const int BaseReward = 5000;

    /// <summary>Coins for a place below third.</summary>
    public const int ConsolationReward = 100;

    /// <summary>Radius round the grid cleared of traffic and of traffic lanes, metres.</summary>
    public const float GridClearRadius = 200f;

    /// <summary>Traffic cars kept round the player once a race is over.</summary>
    public const int TrafficAfterRace = 20;

    /// <summary>Seconds between two updates of the lap label and two wrong-way tests.</summary>
    public const float CheckInterval = 0.2f;

    /// <summary>Laps to complete.</summary>
    public int MaxLaps = 1;

    /// <summary>Grid slots, rebuilt at each start from the children of <see cref="SpawnpointContainer"/>; slot 0 is the player's.</summary>
    [NonSerialized] public List<SceneObject> SpawnPoints = [];

    /// <summary>Racers including the player; no more than the grid has slots.</summary>
    public int MaxRacers = 4;

    /// <summary>The player's progress component, taken from the player's car at the start.</summary>
    [NonSerialized] public PlayerRaceManager? PlayerAi;

    /// <summary>Racers are placed and ranking runs.</summary>
    [NonSerialized] public bool RaceStarted;

    /// <summary>The player's car.</summary>
    [NonSerialized] public SceneObject? PLAYER;

    /// <summary>Route of the opponents, measured for the player too.</summary>
    public WaypointRoute? aIWaypointsContainer;

    /// <summary>Index 0 the player's car, 1 and up the opponents.</summary>
    [NonSerialized] public SceneObject?[] racers = [];

    /// <summary>Seconds since the last lap-label and wrong-way update.</summary>
    [NonSerialized] public float counter;

    /// <summary>The records sorted by place; read by the finish screen.</summary>
    [NonSerialized] public List<Ranker> PlayerRank = [];

    /// <summary>Parent of the grid slot objects.</summary>
    public SceneObject? SpawnpointContainer;

    /// <summary>The race has ended; ranking stops.</summary>
    [NonSerialized] public bool IsRaceFinished;

    public StartLightsManager? startLightsManager;

    /// <summary>The finish line of this race; armed again at every start.</summary>
    public Finish? FinishLine;

    /// <summary>Victory messages; one is picked at random for a podium place.</summary>
    public List<string> MSGS = ["YOU WIN!", "GREAT RACE!", "WELL DRIVEN!"];

    /// <summary>Opponents' names in grid order; "RACER n" where the list runs out.</summary>
    public List<string> OpponentNames = [];

    /// <summary>How the opponents drive: top speed (km/h), the sideways acceleration they dare (m/s²), braking (m/s²) and look-ahead.</summary>
    public OpponentDriving Driving = new();

    /// <summary>Seconds an opponent may go without passing a waypoint before it is put back on the route.</summary>
    public float StuckTimeout = 8f;

    /// <summary>Seconds without headway after which the traffic round a racer is cleared (and again as often).</summary>
    public float TrafficClearAfter = 3f;

    /// <summary>Radius round a stuck racer cleared of traffic, metres.</summary>
    public float StuckClearRadius = 60f;

    /// <summary>The random source of the opponent picks; seeded so that a run repeats.</summary>
    public int Seed = 1;

    [NonSerialized] private List<Ranker> Rankers = [];
    [NonSerialized] private bool FinalLap;
    [NonSerialized] private bool CountDownStarted;
    [NonSerialized] private bool _wrongWayPrimed;
    [NonSerialized] private Random? _random;
    [NonSerialized] private AiDriver?[] _drivers = [];
    [NonSerialized] private float[] _sincePassed = [];
    [NonSerialized] private int[] _lastPassed = [];
    [NonSerialized] private string[] _names = [];
    [NonSerialized] private int[] _putBackAt = [];

    /// <summary>Races of this manager that ended with the player back in the city.</summary>
    public int RacesFinished { get; private set; }

    /// <summary>A countdown is in progress.</summary>
    public bool IsCountingDown => CountDownStarted;

    /// <summary>The final-lap notice has been given in this race.</summary>
    public bool FinalLapGiven => FinalLap;

    /// <summary>The records in racer order.</summary>
    public IReadOnlyList<Ranker> Records => Rankers;

    /// <summary>The player's place in the last ranking pass, from 1; 0 before any.</summary>
    public int PlayerPlace
    {
        get
        {
            for (int i = 0; i < PlayerRank.Count; i++)
            {
                if (PlayerRank[i].RacerID == 0)
                {
                    return i + 1;
                }
            }
            return 0;
        }
    }

    /// <summary>
    /// Starts the race: ignored while a countdown runs, and refused with one error line when the grid cannot take
    /// <see cref="MaxRacers"/> cars. Writes the racer and lap counts into the race panel and counts down.
    /// </summary>
    public void StartRace()
    {
        if (CountDownStarted)
        {
            return;
        }
        int slots = SpawnpointContainer?.Transform.ChildCount ?? 0;
        if (MaxRacers < 1 || MaxRacers > slots || aIWaypointsContainer is not { Count: > 1 })
        {
            Engine.Log.Error($"Race '{Name}' cannot start: it has {MaxRacers} racers for {slots} grid slots and a route of {aIWaypointsContainer?.Count ?? 0} waypoints.");
            return;
        }
        if (Engine.Vehicles.ActivePlayerVehicle is null)
        {
            Engine.Log.Warning($"Race '{Name}' cannot start without a player's car.");
            return;
        }
        CountDownStarted = true;
        if (CanvasHandler.Instance is { } canvas)
        {
            canvas.SetText(canvas.Pos2, MaxRacers.ToString(System.Globalization.CultureInfo.InvariantCulture));
            canvas.SetText(canvas.Lap2, MaxLaps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        CountDown();
    }

    /// <summary>Prepares the racers, puts the camera into its cinematic mode and starts the countdown routine.</summary>
    public void CountDown()
    {
        InitList();
        var camera = Engine.Vehicles.ActiveMainCamera ?? Engine.FindObjectOfType<ChaseCamera>();
        if (camera is not null)
        {
            camera.Mode = ChaseCameraMode.Cinematic;
        }
        StartRoutine(CountDownRoutine());
    }

    /// <summary>Clears the last race's state, turns the race panel on, places the racers and builds the ranking records.</summary>
    public void InitList()
    {
        IsRaceFinished = false;
        // Every race warns of its own final lap.
        FinalLap = false;
        _wrongWayPrimed = false;
        counter = 0f;
        var player = Engine.Vehicles.ActivePlayerVehicle;
        PLAYER = player?.SceneObject;
        PlayerAi = PLAYER?.GetComponent<PlayerRaceManager>();
        PlayerAi?.ResetAll();
        CanvasHandler.Instance?.RaceActivation(true);
        SpawnPoints.Clear();
        if (SpawnpointContainer is not null)
        {
            foreach (var child in SpawnpointContainer.Transform.Children)
            {
                SpawnPoints.Add(child.SceneObject);
            }
        }
        racers = new SceneObject?[MaxRacers];
        _drivers = new AiDriver?[MaxRacers];
        _sincePassed = new float[MaxRacers];
        _lastPassed = new int[MaxRacers];
        _names = new string[MaxRacers];
        _putBackAt = Enumerable.Repeat(-1, MaxRacers).ToArray();
        SpawnPlayers();
        Rankers = new List<Ranker>(MaxRacers);
        PlayerRank = new List<Ranker>(MaxRacers);
        for (int i = 0; i < MaxRacers; i++)
        {
            Rankers.Add(new Ranker(i, i + 1, 0, 0f, 0f, 0, 0, string.Empty));
        }
        Ranker.Rank(Rankers, PlayerRank);
        FinishLine?.Arm(this);
        if (CanvasHandler.Instance is { } canvas)
        {
            canvas.SetText(canvas.Pos2, MaxRacers.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Puts the player's car on slot 0, clears the traffic round it and spawns the opponents on the other slots, all held.</summary>
    public void SpawnPlayers()
    {
        _random ??= Engine.Randomness.Create("race opponents", Seed);
        var observer = GameObserver.Instance;
        if (PLAYER is { } player && player.GetComponent<VehicleController>() is { } car)
        {
            var body = car.Body;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (PlayerAi is { } progress)
            {
                progress.waypointsContainer = aIWaypointsContainer;
                progress.RaceMode = true;
                progress.Enabled = true;
                progress.lap = 0;
                progress.currentWaypointIndex = 0;
                progress.totalWaypointPassed = 0;
                progress.TotalDistance = 0f;
            }
            racers[0] = player;
            PlayerAi?.ResetAll();
            var slot = SpawnPoints[0].Transform;
            Place(car, slot.Position, slot.Rotation);
            if (observer?.trafficComponent is { } traffic)
            {
                traffic.ClearTrafficInRadius(slot.Position, GridClearRadius);
                traffic.DisableWaypointsInRadius(slot.Position, GridClearRadius);
            }
            car.CanControl = false;
            PlayerAi?.ResetAll();
            if (PlayerAi is not null)
            {
                PlayerAi.RaceMode = true;
            }
            _names[0] = "YOU";
        }
        var templates = observer?.OpponentsPrefabs ?? [];
        for (int i = 1; i < MaxRacers; i++)
        {
            _names[i] = i - 1 < OpponentNames.Count ? OpponentNames[i - 1] : $"RACER {i}";
            if (templates.Count == 0)
            {
                continue;
            }
            var slot = SpawnPoints[i].Transform;
            var copy = Engine.Instantiate(templates[_random.Next(templates.Count)], slot.Position, slot.Rotation);
            copy.Name = $"{Name} {_names[i]}";
            copy.SetActive(true);
            racers[i] = copy;
            var driver = copy.GetComponent<AiDriver>() ?? copy.AddComponent<AiDriver>();
            Driving.ApplyTo(driver);
            driver.Route = aIWaypointsContainer;
            _drivers[i] = driver;
            if (copy.GetComponent<VehicleController>() is { } opponent)
            {
                opponent.CanControl = false;
                opponent.StartEngine();
            }
            driver.StartRace();
        }
        RaceStarted = true;
    }

    /// <summary>One ranking pass: refreshes every racer's record, ends the race on a completed race, sorts and shows the player's place.</summary>
    public void UpdateRankerList()
    {
        if (IsRaceFinished)
        {
            return;
        }
        var canvas = CanvasHandler.Instance;
        for (int i = 0; i < racers.Length && i < Rankers.Count; i++)
        {
            var record = Rankers[i];
            if (racers[i] is not { IsDestroyed: false } racer)
            {
                continue;
            }
            if (i == 0 && PlayerAi is { } player && ReferenceEquals(racer, PLAYER))
            {
                record.Set(player.totalWaypointPassed, player.distanceToNextWaypoint, player.TotalDistance, player.currentWaypointIndex, player.lap, _names[0]);
                if (!FinalLap && player.lap + 1 == MaxLaps)
                {
                    FinalLap = true;
                    Engine.Log.Info("FINAL LAP");
                    canvas?.ShowNotification("FINAL LAP", new Color32(40, 220, 60, 255), 3f);
                }
                if (!IsRaceFinished && player.lap == MaxLaps)
                {
                    if (canvas is not null)
                    {
                        canvas.RaceStarted = false;
                    }
                    Engine.Log.Info("FINISH BY PLAYER By TRIGGER");
                    player.ResetAll();
                    IsRaceFinished = true;
                    ShowFinishRace();
                }
                continue;
            }
            if (_drivers[i] is not { } driver)
            {
                continue;
            }
            record.Set(driver.PassedWaypoints, driver.DistanceToNextWaypoint, driver.TotalDistance, driver.CurrentWaypointIndex, driver.Lap, _names[i]);
            if (!IsRaceFinished && driver.Lap >= MaxLaps)
            {
                Engine.Log.Info("FINISH BY AI OPPONENT");
                if (canvas is not null)
                {
                    canvas.RaceStarted = false;
                }
                PlayerAi?.ResetAll();
                IsRaceFinished = true;
                ShowFinishRace();
            }
        }
        Ranker.Rank(Rankers, PlayerRank);
        canvas?.SetNumber(canvas.Pos, PlayerPlace);
    }

    /// <summary>The result: sounds, cars held, the reward paid, the stored level advanced on a podium place, the finish screen filled.</summary>
    public void ShowFinishRace()
    {
        var music = MusicController.Instance;
        music?.FinalRace();
        DeactivatePlayers();
        var observer = GameObserver.Instance;
        var prefs = Engine.Prefs;
        bool drift = observer?.isDrift ?? false;
        // The level of the kind of race that ran, so that the race pays what its entry point offered.
        int level = drift ? StoredKeys.DriftLevel.Get(prefs) : StoredKeys.RaceLevel.Get(prefs);
        int offered = BaseReward * (level + 1);
        if (observer is not null)
        {
            observer.CurrentReward = offered;
        }
        int place = PlayerPlace;
        var canvas = CanvasHandler.Instance;
        // A podium place is cheered, a lower one gets the losing jingle.
        if (place > 3 || place == 0)
        {
            music?.LoseSound();
            canvas?.SetText(canvas.MsgVictory, "TRY AGAIN!");
            PlayerProfile.AddCoins(ConsolationReward);
            canvas?.CountRewardTo(ConsolationReward, 1.5f);
            canvas?.ShowFinishButtons(win: false);
            LastReward = ConsolationReward;
        }
        else
        {
            music?.Achievement();
            int reward = offered / place;
            _random ??= Engine.Randomness.Create("race opponents", Seed);
            canvas?.SetText(canvas.MsgVictory, MSGS.Count > 0 ? MSGS[_random.Next(MSGS.Count)] : "YOU WIN!");
            Engine.Log.Info($"REWARD {reward} POSITION {place} {canvas?.RaceReward?.Name ?? "RaceReward"}");
            PlayerProfile.AddCoins(reward);
            canvas?.CountRewardTo(reward, 2f);
            PlayerProfile.UpdateGameProgress();
            canvas?.ShowFinishButtons(win: true);
            (drift ? StoredKeys.DriftLevel : StoredKeys.RaceLevel).Increment(prefs);
            LastReward = reward;
        }
        LastPlace = place;
        LogStandings();
        canvas?.SetText(canvas.CronoUI, canvas.GetFormatCrono());
        canvas?.ShowFinishRace();
        canvas?.UpdateRankerPositions(PlayerRank);
    }

    /// <summary>One line with the race time and every racer's place and headway, for reading a race back from the log.</summary>
    private void LogStandings()
    {
        var line = new System.Text.StringBuilder("RACE RESULT ");
        line.Append(Name).Append(" time ").Append(CanvasHandler.Instance?.GetFormatCrono() ?? "-");
        for (int i = 0; i < PlayerRank.Count; i++)
        {
            var r = PlayerRank[i];
            line.Append(System.Globalization.CultureInfo.InvariantCulture, $" | {i + 1}. {r.Name} lap {r.CurrentLap} waypoints {r.PassedWaypoints} driven {r.TotalDistance:F0} m");
        }
        Engine.Log.Info(line.ToString());
    }

    /// <summary>Coins paid at the end of the last race.</summary>
    public int LastReward { get; private set; }

    /// <summary>The player's place at the end of the last race, from 1.</summary>
    public int LastPlace { get; private set; }

    /// <summary>Ends the race at once without a lap condition, as the player's own finish.</summary>
    public void RemoteFinishRace()
    {
        if (CanvasHandler.Instance is { } canvas)
        {
            canvas.RaceStarted = false;
        }
        Engine.Log.Info("FINISH BY PLAYER");
        ShowFinishRace();
        IsRaceFinished = true;
    }

    public void ActivatePlayers() => SetControl(true);

    public void DeactivatePlayers() => SetControl(false);

    /// <summary>Destroys every opponent car and forgets the racers.</summary>
    public void DisableRacers()
    {
        if (racers.Length == 0)
        {
            return;
        }
        for (int i = 1; i < racers.Length; i++)
        {
            if (racers[i] is { IsDestroyed: false } opponent)
            {
                Engine.Destroy(opponent);
            }
        }
        racers = [];
        _drivers = [];
    }

    /// <summary>Takes the player back to the city: the car at the spawn point and driveable, the opponents gone, the entry points refreshed, traffic back.</summary>
    public void FinishRace()
    {
        var canvas = CanvasHandler.Instance;
        if (canvas is not null)
        {
            canvas.RaceMode = false;
        }
        RaceStarted = false;
        var observer = GameObserver.Instance;
        if (PLAYER is { IsDestroyed: false } player && player.GetComponent<VehicleController>() is { } car)
        {
            var spawn = observer?.PlayerSpawnPoint;
            Place(car, spawn?.Position ?? car.Transform.Position, spawn?.Rotation ?? car.Transform.Rotation);
            car.CanControl = true;
        }
        DisableRacers();
        observer?.racePointManager?.UpdateData();
        observer?.raceDrifPointManager?.UpdateData();
        canvas?.HideFinishRace();
        observer?.trafficComponent?.SetTrafficDensity(TrafficAfterRace);
        RacesFinished++;
        Engine.Log.Info("RACE FINISHED");
    }

    /// <summary>The per-frame race check: ranking, and five times a second the lap label and the wrong-way test.</summary>
    public void RestCheckers()
    {
        if (IsRaceFinished)
        {
            return;
        }
        UpdateRankerList();
        if (counter > CheckInterval)
        {
            if (CanvasHandler.Instance is { } canvas && PlayerAi is { } player)
            {
                canvas.SetNumber(canvas.Lap, player.lap);
            }
            WrongWay();
            counter = 0f;
        }
        else
        {
            counter += Time.DeltaTime;
        }
    }

    /// <summary>
    /// "Wrong Way!" when the player still drives to the same waypoint as at the last test and has come farther from
    /// it. The reference values are taken afresh at every test, so the notice follows what the car did since.
    /// </summary>
    public void WrongWay()
    {
        if (PlayerAi is not { } player)
        {
            return;
        }
        if (_wrongWayPrimed && player.currentWaypointIndex == player.LastWaypointIndex
            && player.distanceToNextWaypoint > player.LastDistance + WrongWayMargin)
        {
            CanvasHandler.Instance?.ShowNotification("Wrong Way!", new Color32(230, 40, 40, 255), 0.2f, false, 0);
        }
        player.LastWaypointIndex = player.currentWaypointIndex;
        player.LastDistance = player.distanceToNextWaypoint;
        // Distances start to count once the car is measured (after the countdown).
        _wrongWayPrimed = player.distanceToNextWaypoint > 0f;
    }

    /// <summary>Growth of the distance to the waypoint between two tests that counts as driving away from it, metres (1.5 m/s).</summary>
    public const float WrongWayMargin = 0.3f;

    /// <summary>English ordinal: 1st, 2nd, 3rd, 4th, 11th, 21st, 102nd; the number itself for 0 or less.</summary>
    public static string Ordinal(int num)
    {
        string n = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (num <= 0)
        {
            return n;
        }
        switch (num % 100)
        {
            case 11:
            case 12:
            case 13:
                return n + "th";
        }
        return (num % 10) switch
        {
            1 => n + "st",
            2 => n + "nd",
            3 => n + "rd",
            _ => n + "th",
        };
    }

    protected override void Update()
    {
        if (!RaceStarted)
        {
            return;
        }
        CanvasHandler.Instance?.TickRaceClock(Time.DeltaTime);
        if (PlayerAi is null || PLAYER is null || PLAYER.IsDestroyed)
        {
            if (Engine.Vehicles.ActivePlayerVehicle is { } active)
            {
                PLAYER = active.SceneObject;
            }
            return;
        }
        RestCheckers();
    }

    protected override void FixedUpdate()
    {
        if (!RaceStarted || IsRaceFinished || CountDownStarted)
        {
            return;
        }
        RecoverStuckOpponents(Time.FixedDeltaTime);
    }


    /// <summary>
    /// A racer that has passed no waypoint for <see cref="StuckTimeout"/> seconds (wedged in traffic, off the road,
    /// on its roof) has the traffic round it cleared; an opponent is also put back on the route at the waypoint it
    /// last passed, facing the next one, by the car's own reset.
    /// </summary>
    private void RecoverStuckOpponents(float dt)
    {
        var route = aIWaypointsContainer;
        if (route is null)
        {
            return;
        }
        var traffic = GameObserver.Instance?.trafficComponent;
        for (int i = 0; i < _drivers.Length; i++)
        {
            int passed = i == 0 ? PlayerAi?.totalWaypointPassed ?? 0 : _drivers[i]?.PassedWaypoints ?? 0;
            if (passed != _lastPassed[i])
            {
                _lastPassed[i] = passed;
                _sincePassed[i] = 0f;
                continue;
            }
            float before = _sincePassed[i];
            _sincePassed[i] += dt;
            // Traffic round a racer that makes no headway is cleared every few seconds.
            if (racers[i] is { IsDestroyed: false } stuck && (int)(before / TrafficClearAfter) != (int)(_sincePassed[i] / TrafficClearAfter))
            {
                traffic?.ClearTrafficInRadius(stuck.Transform.Position, StuckClearRadius);
            }
            if (_sincePassed[i] < StuckTimeout || i == 0 || _drivers[i] is not { IsDestroyed: false } driver)
            {
                continue;
            }
            PutBackOnRoute(i);
        }
    }

    /// <summary>Seconds since racer <paramref name="racer"/> last passed a waypoint (counted while the race runs).</summary>
    public float SecondsWithoutHeadway(int racer) => racer >= 0 && racer < _sincePassed.Length ? _sincePassed[racer] : 0f;

    /// <summary>
    /// Puts a racer back on the route at the waypoint it last passed, facing the next one, and lets the car's own
    /// reset stand it on its wheels there.
    /// </summary>
    public void PutBackOnRoute(int racer)
    {
        if (aIWaypointsContainer is not { Count: > 1 } route || racer < 0 || racer >= racers.Length
            || racers[racer]?.GetComponent<VehicleController>() is not { IsDestroyed: false } car)
        {
            return;
        }
        _sincePassed[racer] = 0f;
        int next = racer == 0 ? PlayerAi?.currentWaypointIndex ?? 0 : _drivers[racer]?.CurrentWaypointIndex ?? 0;
        // Stuck again where it was put back last time: whatever holds it there stays, so it goes on past it.
        if (_putBackAt[racer] == next)
        {
            next = route.Next(next);
            if (racer == 0 && PlayerAi is { } player)
            {
                player.currentWaypointIndex = next;
            }
            else if (_drivers[racer] is { } skipping)
            {
                skipping.CurrentWaypointIndex = next;
            }
        }
        _putBackAt[racer] = next;
        var from = route.Position(next - 1);
        var heading = route.Position(next) - from;
        heading.Y = 0f;
        var rotation = heading.LengthSquared() > 1e-4f ? Platform.Maths.Rotations.LookRotation(Vector3.Normalize(heading)) : car.Transform.Rotation;
        Place(car, from + Vector3.UnitY * 0.3f, rotation);
        car.ManualReset();
        Engine.Log.Info($"{car.Name} put back on the route before waypoint {(next - 1 + route.Count) % route.Count}.");
    }

    private IEnumerator CountDownRoutine()
    {
        var canvas = CanvasHandler.Instance;
        var music = MusicController.Instance;
        var white = new Color32(255, 255, 255, 255);
        var lights = startLightsManager;
        int level = StoredKeys.RaceLevelInCountdown.Get(Engine.Prefs);
        canvas?.ShowNotification("LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), white, 1f, true, 55);
        yield return new WaitForSecondsRealtime(2f);
        lights?.SetRedLights(true);
        music?.Three();
        canvas?.ShowNotification("3", white, 1f, true, 75);
        yield return new WaitForSecondsRealtime(2.5f);
        music?.Two();
        canvas?.ShowNotification("2", white, 1f, true, 75);
        lights?.SetYellowLights(true);
        yield return new WaitForSecondsRealtime(2.5f);
        music?.One();
        canvas?.ShowNotification("1", white, 1f, true, 75);
        yield return new WaitForSecondsRealtime(2.5f);
        music?.Go();
        canvas?.ShowNotification("RACE!", white, 0.8f, true, 65);
        if ((Engine.Vehicles.ActiveMainCamera ?? Engine.FindObjectOfType<ChaseCamera>()) is { } camera)
        {
            camera.Mode = ChaseCameraMode.ThirdPerson;
        }
        yield return new WaitForSecondsRealtime(0.5f);
        lights?.SetGreenLights(true);
        if (canvas is not null)
        {
            canvas.RaceStarted = true;
        }
        ActivatePlayers();
        Engine.Log.Info("RACE STARTED");
        yield return null;
        CountDownStarted = false;
    }

    private void SetControl(bool on)
    {
        for (int i = 0; i < racers.Length; i++)
        {
            if (racers[i] is { IsDestroyed: false } racer && racer.GetComponent<VehicleController>() is { } car)
            {
                car.CanControl = on;
            }
        }
    }

    private static void Place(VehicleController car, Vector3 position, Quaternion rotation)
    {
        var body = car.Body;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = position;
        body.Rotation = rotation;
        car.Transform.SetPositionAndRotation(position, rotation);
    }
}
