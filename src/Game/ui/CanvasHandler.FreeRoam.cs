using System.Collections;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The free-roam screens: the speed-camera panel ("GREAT!" with its counting reward, or "TOO SLOW!"), the free-money
/// panel offering coins for a rewarded video, the garage entry panel, the police light effect on the HUD and the
/// notice of an escaped police chase.
/// </summary>
public sealed partial class CanvasHandler
{
    /// <summary>Seconds the camera panel stays open before it closes by itself (real time).</summary>
    public const float CameraPanelSeconds = 3f;

    /// <summary>Seconds the camera panel's reward takes to count up (real time).</summary>
    public const float CameraCountSeconds = 1f;

    public const string CameraPassed = "GREAT!";

    public const string CameraTooSlow = "TOO SLOW!";

    /// <summary>Speed-camera result panel.</summary>
    public SceneObject? CameraPanel;

    /// <summary>Camera panel reward amount.</summary>
    public TextLabel? Reward;

    /// <summary>Camera panel verdict.</summary>
    public TextLabel? Msg;

    /// <summary>Camera panel close button.</summary>
    public Button? CloseCamButton;

    /// <summary>Free-money panel; its first text label in its children holds the offer.</summary>
    public SceneObject? MoneyCanvas;

    /// <summary>Garage entry panel.</summary>
    public SceneObject? GarageCanvas;

    /// <summary>Police light effect, restarted by the police.</summary>
    public SceneObject? PoliceEffect;

    /// <summary>The camera panel's automatic close, while it runs.</summary>
    [NonSerialized] public Routine? ClosePanel;

    [NonSerialized] private Routine? _cameraCount;

    /// <summary>Open-panel sound; the free-money panel offers <paramref name="money"/> coins, which become the coordinator's offer.</summary>
    public void ShowMoneyCanvas(int money)
    {
        MusicController.Instance?.OpenUi();
        if (MoneyCanvas is not null)
        {
            if (MoneyCanvas.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            {
                label.Text = "GET FREE " + money + " COINS NOW";
            }
            MoneyCanvas.SetActive(true);
        }
        if (GameObserver.Instance is { } observer)
        {
            observer.CurrentFreeReward = money;
        }
    }

    /// <summary>Hides the free-money panel.</summary>
    public void HideMoneyCanvas() => MoneyCanvas?.SetActive(false);

    /// <summary>
    /// Open-panel sound; shows the camera panel and starts its automatic close unless one runs. Passed: "GREAT!" and
    /// the reward counting up to <paramref name="reward"/> over 1 s; else "0" and "TOO SLOW!". <paramref name="target"/> is not used.
    /// </summary>
    public void OpenCameraPanel(bool isOK, int reward, float target)
    {
        MusicController.Instance?.OpenUi();
        ShowCameraPanel();
        if (isOK)
        {
            SetText(Msg, CameraPassed);
            if (Reward is not null)
            {
                StopRoutine(_cameraCount);
                _cameraCount = StartRoutine(CountTo(reward, Reward, CameraCountSeconds));
            }
        }
        else
        {
            StopRoutine(_cameraCount);
            SetText(Reward, "0");
            SetText(Msg, CameraTooSlow);
        }
    }

    /// <summary>Shows the camera panel without a sound, with its verdict, and starts its automatic close unless one runs.</summary>
    public void OpenCameraPanel(bool isOK)
    {
        ShowCameraPanel();
        SetText(Msg, isOK ? CameraPassed : CameraTooSlow);
    }

    /// <summary>Hides the camera panel and stops its automatic close.</summary>
    public void CloseCameraPanel()
    {
        CameraPanel?.SetActive(false);
        StopRoutine(ClosePanel);
        ClosePanel = null;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time, then with the close-panel sound hides <paramref name="panel"/>.</summary>
    public IEnumerator ClosePanelAuto(SceneObject panel, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        MusicController.Instance?.CloseUI();
        panel.SetActive(false);
        ClosePanel = null;
    }

    /// <summary>Makes a click on <see cref="CloseCamButton"/> close the camera panel.</summary>
    public void AddListeners() => CloseCamButton?.OnClick.AddListener(CloseCameraPanel);

    /// <summary>Open-panel sound; shows the garage entry panel.</summary>
    public void ShowGarageCanvas()
    {
        MusicController.Instance?.OpenUi();
        GarageCanvas?.SetActive(true);
    }

    /// <summary>Hides the garage entry panel.</summary>
    public void HideGarageCanvas() => GarageCanvas?.SetActive(false);

    /// <summary>Click sound; the loader is to take the player to the garage ("NextScene" = 1), and the loader scene loads.</summary>
    public void GoGarage()
    {
        MusicController.Instance?.ClickSound();
        StoredKeys.NextScene.Set(Engine.Prefs, 1);
        Engine.Scenes.LoadScene(0);
    }

    /// <summary>Switches the HUD's police light effect off and on again, so it starts from the beginning.</summary>
    public void RestartPoliceEffect()
    {
        if (PoliceEffect is null)
        {
            return;
        }
        PoliceEffect.SetActive(false);
        PoliceEffect.SetActive(true);
    }

    /// <summary>Ends the police light effect.</summary>
    public void StopPoliceEffect() => PoliceEffect?.SetActive(false);

    /// <summary>The escaped-chase notice: forced, green, for 4 s, at text size 30.</summary>
    public void ShowPoliceEscaped(string text) => ShowNotification(text, new Color32(40, 220, 60, 255), 4f, true, 30);

    private void ShowCameraPanel()
    {
        if (CameraPanel is null)
        {
            return;
        }
        CameraPanel.SetActive(true);
        if (ClosePanel is not { IsRunning: true })
        {
            ClosePanel = StartRoutine(ClosePanelAuto(CameraPanel, CameraPanelSeconds));
        }
    }
}
