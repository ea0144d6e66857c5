using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Core;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The city's money pickup: one coin at a time stands at one of a series of places (the children of
/// <see cref="PointContainer"/>, in order). Driving into it offers <see cref="Reward"/> coins for a rewarded video;
/// once the video has paid, the pickup moves on to the next place. The place is stored as "CurrentPrize"; when the
/// series is used up no pickup stands any more. The standing coin turns to face the player's car while it is near (its <see cref="FacePlayer"/>).
/// </summary>
public sealed class MoneyPoints : Component
{
    /// <summary>Index of the current place in the series.</summary>
    public int CurrentPrizeID;

    /// <summary>Its children, in child order, are the places of the series.</summary>
    public SceneObject? PointContainer;

    /// <summary>The places, built from <see cref="PointContainer"/> at start.</summary>
    public Transform[] Points = [];

    /// <summary>Coins offered at each index of the series.</summary>
    public int[] Reward = [];

    /// <summary>The pickup template; it carries a trigger with a <see cref="MoneyPointCollision"/>.</summary>
    public SceneObject? MoneyPrefab;

    /// <summary>The pickup now standing.</summary>
    [NonSerialized] public SceneObject? tempGO;

    [NonSerialized] private int _reportedPrize = int.MinValue;

    /// <summary>Coins offered at the current place (0 past the end of the series).</summary>
    public int CurrentReward => CurrentPrizeID >= 0 && CurrentPrizeID < Reward.Length ? Reward[CurrentPrizeID] : 0;

    /// <summary>Fills <see cref="Points"/> with the children of <see cref="PointContainer"/>, in order.</summary>
    public void GetPoints() => Points = PointContainer is null ? [] : [.. PointContainer.Transform.Children];

    /// <summary>Removes the standing pickup and puts a new one at place <see cref="CurrentPrizeID"/>, if the series has it.</summary>
    public void SetNewPoint()
    {
        if (tempGO is not null)
        {
            Engine.Destroy(tempGO);
            tempGO = null;
        }
        if (MoneyPrefab is null || CurrentPrizeID < 0 || CurrentPrizeID >= Points.Length)
        {
            return;
        }
        tempGO = Engine.Instantiate(MoneyPrefab, Points[CurrentPrizeID].Position, Quaternion.Identity, Transform);
        tempGO.SetActive(true);
    }

    /// <summary>After a paid reward: the stored "CurrentPrize" and the index go up by one and the pickup moves on.</summary>
    public void GetReward()
    {
        StoredKeys.CurrentPrize.Increment(Engine.Prefs);
        CurrentPrizeID++;
        SetNewPoint();
    }

    /// <summary>Does nothing.</summary>
    public void SetData(int a, int b, int c)
    {
    }

    protected override void Start()
    {
        GetPoints();
        CurrentPrizeID = StoredPrize();
        SetNewPoint();
    }

    /// <summary>The stored place, kept within what the game writes: 0 up to the number of places (series used up).</summary>
    private int StoredPrize()
    {
        int stored = StoredKeys.CurrentPrize.Get(Engine.Prefs);
        int prize = Math.Clamp(stored, 0, Points.Length);
        if (prize != stored && stored != _reportedPrize)
        {
            _reportedPrize = stored;
            Engine.Log.Warning($"Stored CurrentPrize {stored} is outside 0 to {Points.Length}; {prize} is used.");
        }
        return prize;
    }
}
