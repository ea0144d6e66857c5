using System.Numerics;

namespace Streetline.Platform.Input;

/// <summary>
/// The input of the current frame: keys and mouse buttons held, pressed and released this frame, the mouse
/// position (pixels from the top-left corner), its movement and the scroll wheel, one touch made from the left
/// mouse button, and one gamepad. Backends write it at the start of a frame; game code reads it. Main thread only.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly bool[] _buttonsPressed = new bool[3];
    private readonly bool[] _buttonsReleased = new bool[3];
    private readonly List<char> _typed = [];
    private readonly float[] _padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] _padHeld = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] _padPressed = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] _padReleased = new bool[Enum.GetValues<GamepadButton>().Length];
    private bool _touchCanceled;

    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Scroll wheel movement of this frame; positive away from the player.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool AnyKeyDown => _pressed.Count > 0;

    public bool GetMouseButton(MouseButton button) => _buttonsHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _buttonsPressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => _buttonsReleased[(int)button];

    /// <summary>
    /// Touches of this frame. The mouse stands in for one finger (id 0): it touches while the left button is held,
    /// begins on the press, ends on the release, and moves with the mouse.
    /// </summary>
    public int TouchCount => CurrentTouch is null ? 0 : 1;

    /// <summary>The touch at <paramref name="index"/> (only 0 exists, while <see cref="TouchCount"/> is 1).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || CurrentTouch is not { } touch)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        }
        return touch;
    }

    private Touch? CurrentTouch
    {
        get
        {
            TouchPhase phase;
            if (_touchCanceled)
            {
                phase = TouchPhase.Canceled;
            }
            else if (_buttonsPressed[0])
            {
                phase = TouchPhase.Began;
            }
            else if (_buttonsReleased[0])
            {
                phase = TouchPhase.Ended;
            }
            else if (_buttonsHeld[0])
            {
                phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                return null;
            }
            return new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
        }
    }

    /// <summary>True while a gamepad is plugged in (the first one the backend finds).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Sticks below this magnitude read 0, so a worn stick does not steer by itself.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>Sticks -1 to 1 with the dead zone removed and the rest rescaled; triggers 0 to 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        float v = _padAxes[(int)axis];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
        {
            return v;
        }
        float dead = Math.Clamp(GamepadDeadZone, 0f, 0.95f);
        float magnitude = MathF.Abs(v);
        return magnitude <= dead ? 0f : MathF.Sign(v) * (magnitude - dead) / (1f - dead);
    }

    public bool GetGamepadButton(GamepadButton button) => _padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => _padPressed[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => _padReleased[(int)button];

    /// <summary>-1 to 1 from two keys pairs, e.g. left/A against right/D.</summary>
    public float GetAxis(Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        float value = 0f;
        if (GetKey(negative) || (altNegative != Key.None && GetKey(altNegative)))
        {
            value -= 1f;
        }
        if (GetKey(positive) || (altPositive != Key.None && GetKey(altPositive)))
        {
            value += 1f;
        }
        return value;
    }

    /// <summary>Clears the per-frame edges; called by the engine before the backend polls.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        _typed.Clear();
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        _touchCanceled = false;
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && _held.Add(key))
        {
            _pressed.Add(key);
        }
        else if (!down && _held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        int i = (int)button;
        if (down && !_buttonsHeld[i])
        {
            _buttonsPressed[i] = true;
        }
        else if (!down && _buttonsHeld[i])
        {
            _buttonsReleased[i] = true;
        }
        _buttonsHeld[i] = down;
    }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Raw axis value; sticks are clamped to -1..1 and triggers to 0..1, anything not finite reads 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        _padAxes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        int i = (int)button;
        if (down && !_padHeld[i])
        {
            _padPressed[i] = true;
        }
        else if (!down && _padHeld[i])
        {
            _padReleased[i] = true;
        }
        _padHeld[i] = down;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void AddTypedCharacter(char c) => _typed.Add(c);

    /// <summary>Releases everything held (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        // A finger that was down is cancelled, not lifted: nothing should read it as a tap.
        _touchCanceled = _buttonsHeld[0];
        foreach (var key in _held.ToArray())
        {
            SetKey(key, false);
        }
        for (int i = 0; i < _buttonsHeld.Length; i++)
        {
            SetMouseButton((MouseButton)i, false);
        }
        for (int i = 0; i < _padHeld.Length; i++)
        {
            SetGamepadButton((GamepadButton)i, false);
        }
        Array.Clear(_padAxes);
    }
}
