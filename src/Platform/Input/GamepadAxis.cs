namespace Streetline.Platform.Input;

/// <summary>Analogue inputs of a gamepad. Sticks run -1 to 1 (right and down positive); triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
