using System.Collections;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;
using Streetline.Platform.UI;

namespace Streetline.Game.Racing;

/// <summary>
/// A race followed through the checkpoints of a <see cref="LapwiseContainer"/>: every frame each car's progress is
/// scored (checkpoints reached, laps, nearness to the next checkpoint) and the cars are sorted by it, last the
/// leader; the player's place, a leaderboard, the lap counter and lap times, floating place labels over the other
/// cars, minimap arrows and a 3D arrow to the next checkpoint are kept up to date. A countdown ("3", "2", "1",
/// "GO!") holds the cars still before the start. Laps count at the last checkpoint, or, with
/// <see cref="UsesFinishLapCollider"/>, when a car crosses the finish line while heading for the last checkpoint.
/// </summary>
public sealed partial class LapwiseManager : Component
{
    /// <summary>Distance to the main camera within which a floating label shows the car's name, metres.</summary>
    public const float NameLabelDistance = 50f;

    /// <summary>Distance within which a floating label shows the place at all, metres.</summary>
    public const float PlaceLabelDistance = 120f;

    /// <summary>Height of the minimap arrows above their cars, metres.</summary>
    public const float ArrowHeight = 20f;

    /// <summary>The cars; sorted in place every frame, the leader last.</summary>
    public Car[] Cars = [];

    public LapwiseContainer? _WaypointContainer;

    [NonSerialized] private float[] A = [];
    [NonSerialized] private Car[] SavedList = [];
    [NonSerialized] private int playerPlaceInArray;
    [NonSerialized] private Car? Player;
    [NonSerialized] private float LapTime;
    [NonSerialized] private bool Finished;
    [NonSerialized] private bool hasStarted;
    [NonSerialized] private Transform? Arrow;

    /// <summary>The player's place.</summary>
    public TextLabel? PlayerPosition;

    /// <summary>"/" and the number of cars.</summary>
    public TextLabel? NumberOfPlayers;

    /// <summary>Template of the floating place label (a text label), made for every car but the player's.</summary>
    public SceneObject? EnemyPositionText;

    /// <summary>The canvas the floating labels hang on.</summary>
    public Canvas? WorldCanvas;

    /// <summary>The leaderboard.</summary>
    public TextLabel? PlayerPositionList;

    public TextLabel? CountDownText;

    /// <summary>Count down before the start; without it the race starts at once.</summary>
    public bool CountDown = true;

    /// <summary>Distance to the next checkpoint.</summary>
    public TextLabel? DistanceText;

    /// <summary>Time of the last completed lap.</summary>
    public TextLabel? LastLapTime;

    /// <summary>The running lap time.</summary>
    public TextLabel? CurrentLapTime;

    /// <summary>Laps of the race.</summary>
    public int MaxLaps = 3;

    /// <summary>"Lap: " current lap "/" laps.</summary>
    public TextLabel? LapTracker;

    public FinishedPanel finishedPanel = new();

    public MiniMap map = new();

    /// <summary>Laps are counted by the finish line (<see cref="HittedFinishLine"/>), not at the last checkpoint.</summary>
    public bool UsesFinishLapCollider;

    /// <summary>Template of the 3D arrow pointing to the next checkpoint, hung under the main camera.</summary>
    public SceneObject? ArrowGb;

    /// <summary>The arrow's local position under the main camera.</summary>
    public Vector3 ArrowCameraOffset = new(0f, 0.9f, 3f);

    /// <summary>Show only the player's next checkpoint marker.</summary>
    public bool ShowNextCheckpoint;

    /// <summary>
    /// Where the running lap time comes from when set (seconds of the player's current lap); otherwise the
    /// manager adds up frame time itself.
    /// </summary>
    [NonSerialized] public Func<float>? LapClock;

    /// <summary>Raised when the cars are released ("GO!", or at once without a countdown).</summary>
    public event Action? RaceStarted;

    /// <summary>Raised when a car reaches a checkpoint and heads for the next: the car and the index of the checkpoint reached.</summary>
    public event Action<Car, int>? CheckpointReached;

    /// <summary>Raised when a car passes the lap line: the car and the lap it has just completed.</summary>
    public event Action<Car, int>? LapCompleted;

    /// <summary>Raised once when the player finishes, with the player's place.</summary>
    public event Action<int>? PlayerFinished;

    /// <summary>The race is running (after the countdown).</summary>
    public bool HasStarted => hasStarted;

    /// <summary>The player has finished.</summary>
    public bool IsFinished => Finished;

    /// <summary>The player's car, once the race has been set up.</summary>
    public Car? PlayerCar => Player;

    /// <summary>The checkpoint count, 0 without a container.</summary>
    public int CheckpointCount => _WaypointContainer?.wp.Count ?? 0;

    /// <summary>The place of <paramref name="car"/> after the last sort: 1 for the leader.</summary>
    public int PlaceOf(Car car)
    {
        int index = Array.IndexOf(Cars, car);
        return index < 0 ? 0 : Cars.Length - index;
    }

    protected override void Start()
    {
        if (CurrentLapTime is not null)
        {
            CurrentLapTime.Text = "Lap Time: --:--:--";
        }
        A = new float[Cars.Length];
        SavedList = Cars;
        if (EnemyPositionText is not null && map.CarArrow is not null && NumberOfPlayers is not null && finishedPanel.Finished_Panel is not null)
        {
            foreach (var car in Cars)
            {
                car.carArrow = Engine.Instantiate(map.CarArrow);
                car.carArrow.SetActive(true);
                if (car.Player)
                {
                    Player = car;
                    Tint(car.carArrow, map.PlayerArrowColor, sortingRaise: 1);
                }
                else
                {
                    car.PositionText = Engine.Instantiate(EnemyPositionText, WorldCanvas?.Transform);
                    car.PositionText.SetActive(true);
                    Tint(car.carArrow, map.EnemyArrowColor, sortingRaise: 0);
                }
            }
            NumberOfPlayers.Text = "/" + Cars.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            finishedPanel.Finished_Panel.SetActive(false);
            if (ArrowGb is not null && MainCamera() is { } camera)
            {
                Arrow = Engine.Instantiate(ArrowGb, camera.Transform).Transform;
                Arrow.SceneObject.SetActive(true);
                Arrow.LocalPosition = ArrowCameraOffset;
            }
        }
        else
        {
            Engine.Log.Error("You have not set up Lapwise Correctly");
            Player = Cars.FirstOrDefault(c => c.Player);
        }

        if (!CountDown)
        {
            Release();
        }
        else if (CountDownText is not null)
        {
            StartRoutine(StartCountDown());
        }
        else
        {
            Engine.Log.Error("You have not set up Lapwise Countdown correctly");
        }
    }

    /// <summary>The countdown: the cars are held still through "3", "2", "1", released at "GO!", and the text goes a second later.</summary>
    public IEnumerator StartCountDown()
    {
        var text = CountDownText!;
        text.SceneObject.SetActive(true);
        SetFrozen(true);
        text.Text = "3";
        yield return new WaitForSecondsRealtime(1f);
        text.Text = "2";
        yield return new WaitForSecondsRealtime(1f);
        text.Text = "1";
        yield return new WaitForSecondsRealtime(1f);
        text.Text = "GO!";
        SetFrozen(false);
        Release();
        yield return new WaitForSecondsRealtime(1f);
        text.SceneObject.SetActive(false);
    }

    /// <summary>Reloads the active scene by its name.</summary>
    public void Restart()
    {
        if (Engine.ActiveScene is { } scene)
        {
            Engine.Scenes.LoadScene(scene.Name);
        }
    }

    private void Release()
    {
        hasStarted = true;
        RaceStarted?.Invoke();
    }

    private void SetFrozen(bool frozen)
    {
        foreach (var car in Cars)
        {
            if (car.CarTransform?.SceneObject.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = frozen;
            }
        }
    }

    protected override void Update() => Frame();

    /// <summary>One frame's work: while the race runs, checkpoints, scores and sort, places, leaderboard and lap time; then the minimap arrows.</summary>
    internal void Frame()
    {
        if (hasStarted && !Finished)
        {
            UpdateCheckpoints();
            UpdatePositions();
            UpdateLeaderboard();
            UpdateLapTime();
        }
        UpdateArrows();
    }

    private Camera? MainCamera() => Engine.Rendering.MainCamera;

    private static void Tint(SceneObject arrow, Color color, int sortingRaise)
    {
        foreach (var renderer in arrow.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial is { } material)
            {
                renderer.SharedMaterial = new Material(material) { Color = color };
            }
            renderer.SortingOrder += sortingRaise;
        }
        if (arrow.GetComponent<Image>() is { } image)
        {
            image.Color = new UiColor(color.r, color.g, color.b, color.a);
        }
    }
}
