namespace Streetline.Platform.UI;

/// <summary>The look <see cref="UiFactory"/> gives new elements: colours, corner radius, sizes (canvas units).</summary>
public sealed class UiTheme
{
    /// <summary>The theme new elements get unless told otherwise.</summary>
    public static UiTheme Default { get; } = new();

    public UiColor Panel { get; init; } = new(0.07f, 0.09f, 0.13f, 0.9f);

    public UiColor PanelOutline { get; init; } = new(1f, 1f, 1f, 0.12f);

    /// <summary>The switched-on blue of the game's controls.</summary>
    public UiColor Accent { get; init; } = UiColor.FromBytes(59, 187, 241);

    /// <summary>Warm highlight for notices and rewards.</summary>
    public UiColor Highlight { get; init; } = UiColor.FromBytes(255, 196, 0);

    public UiColor Button { get; init; } = UiColor.FromBytes(59, 187, 241);

    public UiColor ButtonText { get; init; } = UiColor.White;

    public UiColor Text { get; init; } = UiColor.White;

    public UiColor MutedText { get; init; } = new(1f, 1f, 1f, 0.55f);

    public UiColor Field { get; init; } = new(0f, 0f, 0f, 0.45f);

    public UiColor Track { get; init; } = new(1f, 1f, 1f, 0.12f);

    public UiColor Shadow { get; init; } = new(0f, 0f, 0f, 0.6f);

    public float CornerRadius { get; init; } = 14f;

    public float FontSize { get; init; } = 36f;
}
