using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The city's layout for the machine it runs on. On a desktop the on-screen driving controls (steering, pedals,
/// handbrake) stay hidden and the buttons that remain (camera, reset) sit in the top corner, clear of the road; the
/// settings switch or the first touch on the road brings the touch layout back, and it is stored under
/// "TouchControls". The frame counter shows only when asked: F3 or its settings switch, stored under "ShowFps".
/// </summary>
public sealed class DesktopLayout : Component
{
    public const Key FrameCounterKey = Key.F3;

    /// <summary>Seconds of real time over which the frame counter averages.</summary>
    public const float CounterWindow = 0.5f;

    /// <summary>Parent of the touch driving controls.</summary>
    public SceneObject? TouchControls;

    /// <summary>Buttons that stay on either layout, each with its place in both.</summary>
    public LayoutPlacement[] Movable = [];

    /// <summary>The frame counter's plate, and the label inside it that shows the rate.</summary>
    public SceneObject? FrameCounter;

    public TextLabel? FrameCounterText;

    /// <summary>The settings panel's switches for the two choices.</summary>
    public Button? TouchSwitch;

    public Button? FrameCounterSwitch;

    private float _counterTime;
    private int _counterFrames;

    /// <summary>Whether the touch layout is on, as last applied.</summary>
    public bool TouchShown { get; private set; }

    public bool FrameCounterShown { get; private set; }

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        ApplyTouch(StoredKeys.TouchControls.Get(prefs) == 1);
        ApplyFrameCounter(StoredKeys.ShowFps.Get(prefs) == 1);
    }

    protected override void Update()
    {
        // A touch that lands on the road, not on a button: this player drives with the screen.
        if (!TouchShown && Engine.Ui.WorldPointerDown && CanvasHandler.Instance is not { IsPaused: true })
        {
            SetTouchControls(true);
        }
        if (Engine.Input.GetKeyDown(FrameCounterKey) && !Engine.Ui.HasKeyboardFocus)
        {
            SetFrameCounter(!FrameCounterShown);
        }
        if (FrameCounterShown)
        {
            Count();
        }
    }

    /// <summary>Shows or hides the touch layout and stores the choice.</summary>
    public void SetTouchControls(bool on)
    {
        StoredKeys.TouchControls.Set(Engine.Prefs, on ? 1 : 0);
        ApplyTouch(on);
    }

    /// <summary>The settings switch: the opposite of what shows now.</summary>
    public void ToggleTouchControls()
    {
        MusicController.Instance?.ClickSound();
        SetTouchControls(!TouchShown);
    }

    /// <summary>Shows or hides the frame counter and stores the choice.</summary>
    public void SetFrameCounter(bool on)
    {
        StoredKeys.ShowFps.Set(Engine.Prefs, on ? 1 : 0);
        ApplyFrameCounter(on);
    }

    public void ToggleFrameCounter()
    {
        MusicController.Instance?.ClickSound();
        SetFrameCounter(!FrameCounterShown);
    }

    private void ApplyTouch(bool on)
    {
        TouchShown = on;
        TouchControls?.SetActive(on);
        foreach (var place in Movable)
        {
            place.Rect.Place(place.Anchor(on), place.Position(on), place.Size(on));
        }
        if (TouchSwitch is not null)
        {
            PanelStyle.Paint(TouchSwitch, on);
        }
    }

    private void ApplyFrameCounter(bool on)
    {
        FrameCounterShown = on;
        FrameCounter?.SetActive(on);
        _counterTime = 0f;
        _counterFrames = 0;
        if (on && FrameCounterText is not null)
        {
            FrameCounterText.Text = "-- FPS";
        }
        if (FrameCounterSwitch is not null)
        {
            PanelStyle.Paint(FrameCounterSwitch, on);
        }
    }

    private void Count()
    {
        _counterTime += Engine.Time.UnscaledDeltaTime;
        _counterFrames++;
        if (_counterTime < CounterWindow || FrameCounterText is null)
        {
            return;
        }
        float rate = _counterFrames / _counterTime;
        FrameCounterText.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(rate):0} FPS");
        _counterTime = 0f;
        _counterFrames = 0;
    }
}
