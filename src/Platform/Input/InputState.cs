using System.Numerics;

namespace Streetline.Platform.Input;

/// <summary>
/// The input of the current frame: keys and mouse buttons held, pressed and released this frame, the mouse
/// position (pixels from the top-left corner), its movement and the scroll wheel. Backends write it at the start
/// of a frame; game code reads it. Main thread only.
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

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void AddTypedCharacter(char c) => _typed.Add(c);

    /// <summary>Releases everything held (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held.ToArray())
        {
            SetKey(key, false);
        }
        for (int i = 0; i < _buttonsHeld.Length; i++)
        {
            SetMouseButton((MouseButton)i, false);
        }
    }
}
