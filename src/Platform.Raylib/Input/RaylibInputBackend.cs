/*
 * Turns polled device state into calls on an InputState. Poll walks the keys, mouse, typed
 * characters and then the gamepad, comparing each reading with the one remembered from the
 * previous call and forwarding only differences; scroll and characters bypass that comparison. The
 * remembered values live in this object, so one instance should serve one InputState: a second
 * would miss whatever had not changed since the first was told.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.Input;

/// <summary>
/// Reads the keyboard, mouse, typed characters and the first gamepad from the window once per frame. It passes on
/// changes only (a key going down or up, the mouse moving), so scripted input layered on top keeps its state until
/// the real device actually does something.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int Pad = 0;

    /// <summary>
    /// Starts empty, so the first poll reports each key even when it is up; the gamepad
    /// dictionaries and the two nullable fields below work the same way.
    /// </summary>
    private readonly Dictionary<Key, bool> _keys = [];
    /// <summary>
    /// Indexed by the numeric value of MouseButton, so Left, Right and Middle must stay within 0 to
    /// 2. Starts as all up, so unlike a key, a button that is up at the first poll is not reported.
    /// </summary>
    private readonly bool[] _buttons = new bool[3];
    private readonly Dictionary<GamepadButton, bool> _padButtons = [];
    private readonly Dictionary<GamepadAxis, float> _padAxes = [];
    private System.Numerics.Vector2? _mouse;
    private bool? _padConnected;

    private static readonly Key[] s_keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
    private static readonly GamepadButton[] s_padButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] s_padAxes = Enum.GetValues<GamepadAxis>();

    public void Poll(InputState input)
    {
        foreach (var key in s_keys)
        {
            // The cast passes the number straight through, so members of Key must have the same
            // values as Raylib's KeyboardKey.
            bool down = Rl.IsKeyDown((Raylib_cs.KeyboardKey)(int)key);
            if (Changed(_keys, key, down))
            {
                input.SetKey(key, down);
            }
        }
        var mouse = Rl.GetMousePosition();
        if (_mouse != mouse)
        {
            _mouse = mouse;
            input.SetMousePosition(mouse);
        }
        Button(input, MouseButton.Left, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        Button(input, MouseButton.Right, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        Button(input, MouseButton.Middle, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddScroll(Rl.GetMouseWheelMove());
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive, in order.
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            // Code points above 65535 do not fit in one char and are dropped: an emoji such as
            // U+1F600 (128512) is skipped, and the loop goes on.
            if (c <= char.MaxValue)
            {
                input.AddTypedCharacter((char)c);
            }
        }
        PollGamepad(input);
    }

    /// <summary>
    /// Remembers the value as well as comparing it, so a second call with the same value returns
    /// false. An id not seen before counts as changed.
    /// </summary>
    private static bool Changed<T, TValue>(Dictionary<T, TValue> last, T id, TValue value) where T : notnull
    {
        if (last.TryGetValue(id, out var previous) && EqualityComparer<TValue>.Default.Equals(previous, value))
        {
            return false;
        }
        last[id] = value;
        return true;
    }

    private void Button(InputState input, MouseButton button, bool down)
    {
        if (_buttons[(int)button] != down)
        {
            _buttons[(int)button] = down;
            input.SetMouseButton(button, down);
        }
    }

    /// <summary>
    /// An absent pad reads as buttons up and axes at 0, so unplugging it releases whatever was
    /// held.
    /// </summary>
    private void PollGamepad(InputState input)
    {
        bool connected = Rl.IsGamepadAvailable(Pad);
        if (_padConnected != connected)
        {
            _padConnected = connected;
            input.GamepadConnected = connected;
        }
        foreach (var button in s_padButtons)
        {
            bool down = connected && Rl.IsGamepadButtonDown(Pad, ToRaylib(button));
            if (Changed(_padButtons, button, down))
            {
                input.SetGamepadButton(button, down);
            }
        }
        foreach (var axis in s_padAxes)
        {
            float value = connected ? Rl.GetGamepadAxisMovement(Pad, (Raylib_cs.GamepadAxis)(int)axis) : 0f;
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                // Raylib reports triggers from -1 (released) to 1 (fully pulled).
                value = connected ? (value + 1f) * 0.5f : 0f;
            }
            // Compared exactly, with no dead zone, so the slightest stick movement is passed on.
            if (Changed(_padAxes, axis, value))
            {
                input.SetGamepadAxis(axis, value);
            }
        }
    }

    /// <summary>
    /// Unlike keys and axes, buttons are matched by name; a new GamepadButton member needs a case
    /// here or it is polled as Unknown.
    /// </summary>
    private static Raylib_cs.GamepadButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        GamepadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        GamepadButton.North => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.East => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.South => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.West => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        GamepadButton.LeftTrigger => Raylib_cs.GamepadButton.LeftTrigger2,
        GamepadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        GamepadButton.RightTrigger => Raylib_cs.GamepadButton.RightTrigger2,
        GamepadButton.Select => Raylib_cs.GamepadButton.MiddleLeft,
        GamepadButton.Home => Raylib_cs.GamepadButton.Middle,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        _ => Raylib_cs.GamepadButton.Unknown,
    };
}
