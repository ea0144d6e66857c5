namespace Streetline.Platform.Input;

/// <summary>Gamepad buttons by position (the face buttons as on a common desktop pad: South is the bottom one).</summary>
public enum GamepadButton
{
    DpadUp = 0,
    DpadRight,
    DpadDown,
    DpadLeft,
    North,
    East,
    South,
    West,
    LeftShoulder,
    LeftTrigger,
    RightShoulder,
    RightTrigger,
    Select,
    Home,
    Start,
    LeftStick,
    RightStick,
}
