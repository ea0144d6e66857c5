using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Text standing in the world (signs, number plates): drawn on the object's x-y plane, readable from in front (from
/// the side its forward axis points away from, as a camera looking along +z sees it), lines separated by '\n'.
/// </summary>
public sealed class TextMesh : Component
{
    [CopyOnInstantiate] private string _text = string.Empty;
    [CopyOnInstantiate] private int _fontSize = 64;

    /// <summary>Grows with every change of text or size, so the renderer redraws the glyphs.</summary>
    [NonSerialized]
    private int _version;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value != _text)
            {
                _text = value;
                _version++;
            }
        }
    }

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    [field: CopyOnInstantiate]
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Pixel height the glyphs are drawn at (8 to 256): sharper when larger.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            int clamped = Math.Clamp(value, 8, 256);
            if (clamped != _fontSize)
            {
                _fontSize = clamped;
                _version++;
            }
        }
    }

    [field: CopyOnInstantiate]
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    [field: CopyOnInstantiate]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Colour of the glyphs (alpha below 1 blends them).</summary>
    [field: CopyOnInstantiate]
    public Color Color { get; set; } = Color.White;

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    [field: CopyOnInstantiate]
    public float LineSpacing { get; set; } = 1f;

    public int Version => _version;

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Remove(this);
}
