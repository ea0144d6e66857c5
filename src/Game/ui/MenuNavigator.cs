using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// Keyboard and gamepad control of the open panel: Tab and Shift+Tab step through its controls in order, the
/// arrows, the pad's cross and its left stick move to the nearest control that way, Enter, Space or the pad's
/// South button press the focused one. The focused control wears a bright outline; pointing at a control with the
/// mouse focuses it too, so there is only ever one highlight. It works in real time, so a paused game still
/// navigates. Only controls under <see cref="Root"/> take part; with no root it does nothing and costs nothing.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>Outline the focused control wears.</summary>
    public static readonly UiColor FocusColor = UiColor.FromBytes(255, 206, 48);

    public const float FocusWidth = 5f;

    /// <summary>Stick deflection that counts as a push, and seconds between repeats while held.</summary>
    public const float StickThreshold = 0.6f;
    public const float StickRepeat = 0.28f;

    private readonly List<Selectable> _controls = [];
    private readonly PointerEventData _press = new();
    private Selectable? _focused;
    private Image? _focusedFace;
    private UiColor _savedOutline;
    private float _savedWidth;
    private float _stickWait;
    private Graphic? _lastHovered;

    /// <summary>The panel whose controls are navigated, or null.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? Focused => _focused;

    /// <summary>Hands the keys to the controls under <paramref name="root"/> and focuses the first; null releases them.</summary>
    public void Navigate(SceneObject? root)
    {
        Root = root;
        // A pointer resting where the panel opens does not take the focus; only one that moves onto a control does.
        _lastHovered = Engine.Ui.Hovered;
        SetFocus(null);
        Collect();
        SetFocus(_controls.Count > 0 ? _controls[0] : null);
    }

    /// <summary>Focuses a control of the current panel (for a panel that wants another start than its first control).</summary>
    public void FocusOn(Selectable? control)
    {
        Collect();
        if (control is null || _controls.Contains(control))
        {
            SetFocus(control);
        }
    }

    /// <summary>Moves the focus: +1 the next control in order, -1 the previous (wrapping).</summary>
    public void Step(int direction)
    {
        Collect();
        if (_controls.Count == 0)
        {
            SetFocus(null);
            return;
        }
        int index = _focused is null ? -1 : _controls.IndexOf(_focused);
        index = index < 0 ? (direction > 0 ? 0 : _controls.Count - 1) : (index + direction + _controls.Count) % _controls.Count;
        SetFocus(_controls[index]);
    }

    /// <summary>Moves the focus to the nearest control in a screen direction (x right, y down); stays when there is none.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_focused is null)
        {
            Step(1);
            return;
        }
        var from = CentreOf(_focused);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var control in _controls)
        {
            if (ReferenceEquals(control, _focused))
            {
                continue;
            }
            var offset = CentreOf(control) - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight ahead beats nearer but off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>Presses the focused control as a click would.</summary>
    public void Press()
    {
        if (_focused is IPointerClickHandler handler && _focused.IsInteractable())
        {
            handler.OnPointerClick(_press);
        }
    }

    protected override void Update()
    {
        if (Root is null)
        {
            return;
        }
        if (Root.IsDestroyed || !Root.ActiveInHierarchy)
        {
            Navigate(null);
            return;
        }
        if (_focused is { } f && (f.IsDestroyed || !f.IsActiveAndEnabled || !f.IsInteractable()))
        {
            SetFocus(null);
        }
        FollowPointer();
        var input = Engine.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            Step(shift ? -1 : 1);
        }
        else if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            Move(new Vector2(0f, -1f));
        }
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown))
        {
            Move(new Vector2(0f, 1f));
        }
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            Move(new Vector2(-1f, 0f));
        }
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            Move(new Vector2(1f, 0f));
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
            || input.GetGamepadButtonDown(GamepadButton.South))
        {
            Press();
        }
        else
        {
            ReadStick(input);
        }
    }

    protected override void OnDisable() => SetFocus(null);

    private void ReadStick(InputState input)
    {
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        if (stick.Length() < StickThreshold)
        {
            _stickWait = 0f;
            return;
        }
        _stickWait -= Time.UnscaledDeltaTime;
        if (_stickWait > 0f)
        {
            return;
        }
        _stickWait = StickRepeat;
        // The pad's y axis points down, as the screen's does.
        Move(MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y)));
    }

    /// <summary>A control the mouse points at takes the focus, so keys and mouse never highlight two controls.</summary>
    private void FollowPointer()
    {
        var hovered = Engine.Ui.Hovered;
        if (ReferenceEquals(hovered, _lastHovered))
        {
            return;
        }
        // Only a pointer that moves onto a control takes the focus; a panel opening under a resting one does not.
        bool moved = Engine.Input.MouseDelta != Vector2.Zero;
        _lastHovered = hovered;
        if (hovered is null || !moved)
        {
            return;
        }
        for (var t = hovered.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } control)
            {
                if (!ReferenceEquals(control, _focused) && control.IsHovered && IsUnderRoot(control))
                {
                    SetFocus(control);
                }
                return;
            }
            if (ReferenceEquals(t.SceneObject, Root))
            {
                return;
            }
        }
    }

    private void Collect()
    {
        _controls.Clear();
        if (Root is { IsDestroyed: false, ActiveInHierarchy: true } root)
        {
            foreach (var control in root.GetComponentsInChildren<Selectable>())
            {
                if (control.IsInteractable() && control.GetComponent<RectLayout>() is not null)
                {
                    _controls.Add(control);
                }
            }
        }
    }

    private bool IsUnderRoot(Component control)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, Root))
            {
                return true;
            }
        }
        return false;
    }

    private void SetFocus(Selectable? control)
    {
        if (ReferenceEquals(control, _focused))
        {
            return;
        }
        if (_focusedFace is { IsDestroyed: false } old)
        {
            old.OutlineColor = _savedOutline;
            old.OutlineWidth = _savedWidth;
        }
        _focused = control;
        _focusedFace = control?.TargetGraphic as Image ?? control?.GetComponent<Image>();
        if (_focusedFace is { } face)
        {
            _savedOutline = face.OutlineColor;
            _savedWidth = face.OutlineWidth;
            face.OutlineColor = FocusColor;
            face.OutlineWidth = FocusWidth;
        }
    }

    private static Vector2 CentreOf(Component control) =>
        control.GetComponent<RectLayout>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
}
