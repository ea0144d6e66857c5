using System.Globalization;
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Racing;

/// <summary>
/// A race entry point in the city: a marked place, one for street races and one for drift races, whose sign shows
/// the level and reward of the next race of its kind and turns to face the player. Driving in opens the start-race
/// screen with the offer and tells the coordinator what is on offer; driving out closes it. The point hides itself
/// once its kind has no race left for the stored level.
/// </summary>
public sealed class RacePointManager : Component
{
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public int Level;

    /// <summary>Reward of the first level, coins.</summary>
    public int BaseReward = RaceManager.BaseReward;

    /// <summary>Reward of the race on offer: <see cref="BaseReward"/> × (stored level + 1).</summary>
    public int Reward;

    /// <summary>The sign's level line: "LEVEL " and the 1-based level.</summary>
    public TextMesh? LevelText;

    /// <summary>The sign's reward line.</summary>
    public TextMesh? Rewards;

    /// <summary>This point offers drift races ("DriftLevel") instead of street races ("RaceLevel").</summary>
    public bool isDrift;

    /// <summary>Hides the point when its kind has no race for the stored level, shows the level and sets the reward.</summary>
    public void UpdateData()
    {
        LevelCheck();
        int level = StoredLevel;
        SetData(level, Reward);
        Reward = BaseReward * (level + 1);
        if (Rewards is not null)
        {
            Rewards.Text = "$" + Reward.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Writes "LEVEL " and <paramref name="curLevel"/> + 1 on the sign; the reward argument is not used.</summary>
    public void SetData(int curLevel, int Reward)
    {
        _ = Reward;
        if (LevelText is not null)
        {
            LevelText.Text = "LEVEL " + (curLevel + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Deactivates the point's object when the stored level of its kind is not below the number of its races.</summary>
    public void LevelCheck()
    {
        var observer = GameObserver.Instance;
        if (observer is null)
        {
            return;
        }
        int races = isDrift ? observer.DirftRaceManagers.Count : observer.RaceManagers.Count;
        if (StoredLevel >= races)
        {
            SceneObject.SetActive(false);
        }
    }

    private int StoredLevel => (isDrift ? StoredKeys.DriftLevel : StoredKeys.RaceLevel).Get(Engine.Prefs);

    protected override void Start() => UpdateData();

    protected override void Update()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car)
        {
            return;
        }
        var to = car.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayersCar(other))
        {
            return;
        }
        UpdateData();
        if (!SceneObject.ActiveInHierarchy || GameObserver.Instance is not { } observer)
        {
            return;
        }
        observer.OfferRace(isDrift, Reward);
        if (CanvasHandler.Instance is { } canvas)
        {
            canvas.SetText(canvas.CurrentLaps, "Laps: " + observer.CurrentLaps.ToString(CultureInfo.InvariantCulture));
            canvas.SetNumber(canvas.RewardPreRace, Reward);
            canvas.SetText(canvas.RaceType, isDrift ? "DRIFT X" : "STREET RACE");
            canvas.ShowStartRaceScreen();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayersCar(other))
        {
            return;
        }
        MusicController.Instance?.CloseUI();
        CanvasHandler.Instance?.HideStartRaceScreen();
    }

    /// <summary>The player's car: tagged "Player" and driven by a vehicle controller.</summary>
    private static bool IsPlayersCar(Collider other)
    {
        var car = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        return car.CompareTag(Finish.PlayerTag) && car.GetComponent<VehicleController>() is not null;
    }
}
