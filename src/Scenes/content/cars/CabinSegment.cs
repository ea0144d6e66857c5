namespace Streetline.Scenes.Content.Cars;

/// <summary>What the stretch of cabin from one cabin key to the next is made of.</summary>
public enum CabinSegment
{
    /// <summary>Roof over side windows.</summary>
    Window,

    /// <summary>Painted roof and sides (a pillar between windows, a van's panel).</summary>
    Pillar,

    /// <summary>Sloping glass on top (windscreen or rear window) and glass at the sides.</summary>
    Screen,

    /// <summary>Sloping glass on top, painted sides (a saloon's rear window between its rear pillars).</summary>
    ScreenPainted,
}
