using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// A line or block of text. Font size is in canvas units (scaled with the canvas). With <see cref="RichText"/> on,
/// colour, bold, italic and size tags are read (see <see cref="UI.RichText"/>). Text wraps at word boundaries
/// inside the rectangle when <see cref="Wrap"/> is on. Labels do not catch the pointer unless told to.
/// </summary>
public sealed class TextLabel : Graphic
{
    [CopyOnInstantiate] private string _text = string.Empty;
    [CopyOnInstantiate] private bool _richText = true;
    private IReadOnlyList<TextRun>? _runs;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                _runs = null;
            }
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    [field: CopyOnInstantiate]
    public float FontSize { get; set; } = 36f;

    [field: CopyOnInstantiate]
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _runs = null;
        }
    }

    [field: CopyOnInstantiate]
    public bool Bold { get; set; }

    [field: CopyOnInstantiate]
    public bool Wrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font size.</summary>
    [field: CopyOnInstantiate]
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>A drop shadow under the text for readability over the 3D view; clear for none.</summary>
    [field: CopyOnInstantiate]
    public UiColor ShadowColor { get; set; } = UiColor.Clear;

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    [field: CopyOnInstantiate]
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Set by an input field while it shows a blinking caret after the text.</summary>
    [field: NonSerialized]
    public bool CaretVisible { get; internal set; }

    /// <summary>The styled runs of the text (one plain run per line when rich text is off).</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _richText ? UI.RichText.Parse(_text) : PlainRuns(_text);

    /// <summary>The text a player reads, without tags.</summary>
    public string PlainText => _richText ? UI.RichText.Strip(_text) : _text;

    private static List<TextRun> PlainRuns(string text)
    {
        var lines = text.Split('\n');
        var runs = new List<TextRun>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            runs.Add(new TextRun(lines[i], LineBreak: i < lines.Length - 1));
        }
        return runs;
    }
}
