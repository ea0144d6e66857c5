using System.Collections;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The trigger side of a speed camera. The player's car entering its trigger at <see cref="SpeedTarget"/> km/h or
/// more is photographed: the flash fires, the camera's <see cref="Reward"/> is paid with 2.5 % progress, the game
/// runs at 0.7 speed for 3 s and the level moves on (<see cref="SpeedCameraHandler.SetLevel"/>). Slower, the camera
/// panel says "TOO SLOW!". Passes during the slow motion, and during a race, are ignored.
/// </summary>
public sealed class SpeedCamera : Component
{
    /// <summary>Time scale of the slow motion after a photo.</summary>
    public const float SlowMotion = 0.7f;

    /// <summary>Speed to reach, km/h, as the car's vehicle controller reports it; the handler sets it from its table.</summary>
    public float SpeedTarget = 60f;

    /// <summary>Coins paid per successful pass, whatever the sign shows.</summary>
    public int Reward = 500;

    /// <summary>Sign: the current target.</summary>
    public TextMesh? Target;

    /// <summary>Sign: the displayed reward.</summary>
    public TextMesh? Rewards;

    /// <summary>The flash (a glowing lens and a light), shown for a moment when a photo is taken.</summary>
    public SceneObject? Flash;

    /// <summary>Seconds of game time the flash stays lit.</summary>
    public float FlashTime = 0.15f;

    [NonSerialized] private Routine? SpeedRewardCo;
    [NonSerialized] private bool _rewarding;

    /// <summary>The reward routine runs (the slow motion after a photo).</summary>
    public bool IsRewarding => _rewarding;

    /// <summary>Writes the sign: reward and target. <paramref name="curLevel"/> is not used.</summary>
    public void SetData(int curLevel, int Reward, int TargetSp)
    {
        if (Rewards is not null)
        {
            Rewards.Text = Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Target is not null)
        {
            Target.Text = TargetSp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The reward routine: pays, slows the game to 0.7 for 3 s of game time, then restores it.</summary>
    public IEnumerator SpeedReward()
    {
        MusicController.Instance?.OpenUi();
        GetComponent<SpeedCameraHandler>()?.SetLevel();
        PlayerProfile.PlayerCoins += Reward;
        Time.TimeScale = SlowMotion;
        yield return new WaitForSeconds(0.2f);
        MusicController.Instance?.Achievement();
        yield return new WaitForSeconds(2.8f);
        Time.TimeScale = 1f;
        SpeedRewardCo = null;
        _rewarding = false;
        GetComponent<SpeedCameraHandler>()?.RewardEnded();
        yield return null;
    }

    protected override void Awake()
    {
        Flash?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerCars.Of(other) is not { } car)
        {
            return;
        }
        // A race is no time for a photo and a slow motion; the cameras wait for free roam.
        if (GetComponent<SpeedCameraHandler>() is { IsRetired: true } || CanvasHandler.Instance is { RaceMode: true })
        {
            return;
        }
        if (car.Speed >= SpeedTarget)
        {
            if (IsRewarding)
            {
                return;
            }
            MusicController.Instance?.TakePhoto();
            if (Flash is not null)
            {
                StartRoutine(FlashOnce());
            }
            // Marked first: the routine's first step may retire the camera, which must wait for the routine's end.
            _rewarding = true;
            SpeedRewardCo = StartRoutine(SpeedReward());
            // Saves the profile, coins included.
            PlayerProfile.UpdateGameProgress();
        }
        else
        {
            CanvasHandler.Instance?.OpenCameraPanel(false, 0, SpeedTarget);
        }
    }

    protected override void OnDisable()
    {
        // The slow motion must not outlive the camera (a scene change, a retirement).
        if (_rewarding)
        {
            StopRoutine(SpeedRewardCo);
            SpeedRewardCo = null;
            _rewarding = false;
            Time.TimeScale = 1f;
        }
        Flash?.SetActive(false);
    }

    private IEnumerator FlashOnce()
    {
        Flash!.SetActive(true);
        yield return new WaitForSeconds(FlashTime);
        Flash.SetActive(false);
    }
}
