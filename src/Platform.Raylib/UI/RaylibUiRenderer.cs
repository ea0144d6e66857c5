/*
 * Paints the interface each frame by walking the engine's draw list in order, so later items cover
 * earlier ones. Draw skips invisible items, sets the scissor area through SetClip and hands each
 * item to DrawImage or DrawText. Text goes through LinesOf, which keeps measured lines per label
 * and calls BuildLines only when their key changes; position, alignment and colour are worked out
 * anew on each draw. Layout data is in canvas units with y upwards, drawing in screen pixels with
 * y downwards, and ToScreen, PixelsPerUnit and the flipped texture rows bridge the two.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.UI;
using Image = Streetline.Platform.UI.Image;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.UI;

/// <summary>
/// Draws the interface's draw list over the frame: images (colour, texture, fill, rounded corners, outline) and
/// text (wrapped, aligned, rich runs, shadow, caret), clipped where scroll lists clip. Add <see cref="Draw"/> to the
/// renderer's overlays. Needs the window's graphics context; main thread only.
/// </summary>
public sealed class RaylibUiRenderer : IDisposable
{
    private readonly UiTextureCache _textures = new();
    /// <summary>
    /// Weak keys: a cached layout does not keep its label alive and goes away with it.
    /// </summary>
    private readonly ConditionalWeakTable<TextLabel, TextLayout> _layouts = new();
    /// <summary>
    /// The scissor area now open in Raylib, or null when none is. Only SetClip may open or close
    /// one, or this field and Raylib's state drift apart.
    /// </summary>
    private UiRect? _clip;

    public RaylibUiRenderer(Log? log = null)
    {
        Fonts = new UiFontSet(log);
    }

    public UiFontSet Fonts { get; }

    /// <summary>Draws every visible item of the engine's interface; use as an overlay of the window renderer.</summary>
    public void Draw(Engine engine)
    {
        _clip = null;
        var items = engine.Ui.DrawList;
        // By index: the list is an interface here, and its enumerator would be boxed every frame.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An image with a transparent fill can still have a visible outline, since that has
            // its own colour, so it is not skipped.
            if (item.Color.A <= 0.002f && item.Graphic is not Image { OutlineWidth: > 0f })
            {
                continue;
            }
            if (item.ScreenRect.Width <= 0.5f || item.ScreenRect.Height <= 0.5f)
            {
                continue;
            }
            SetClip(item.Clip);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case TextLabel label:
                    DrawText(label, item);
                    break;
            }
        }
        // Closes the last item's scissor area, so that whatever is drawn next is not clipped by
        // it.
        SetClip(null);
    }

    public void Dispose()
    {
        _textures.Dispose();
        Fonts.Dispose();
    }

    /// <summary>
    /// Does nothing when the clip is unchanged, so neighbouring items in one list share a scissor
    /// area; each change makes Raylib flush its batch. An open area is ended before another begins.
    /// Position is rounded down and size up to whole pixels.
    /// </summary>
    private void SetClip(UiRect? clip)
    {
        if (clip == _clip)
        {
            return;
        }
        if (_clip is not null)
        {
            Rl.EndScissorMode();
        }
        _clip = clip;
        if (clip is { } c)
        {
            Rl.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    private void DrawImage(Image image, UiDrawItem item)
    {
        var color = ToColor(item.Color);
        // A radial fill is drawn as a plain coloured sector and returns before the texture, corner
        // and outline steps.
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, item, color);
            return;
        }
        var (part, uv) = image.GetFilledPart(item.CanvasRect);
        var rect = ToScreen(item.Canvas, part);
        // A fill that has run down to nothing still shows its outline, which follows the whole
        // item and not the filled part.
        if (rect.Width <= 0.01f || rect.Height <= 0.01f)
        {
            DrawOutline(image, item);
            return;
        }
        if (image.Texture is { } texture)
        {
            var gpu = _textures.Get(texture);
            var window = image.UvRect;
            // Places the filled part's coordinates inside the image's own texture window: with a
            // window starting at 0.5 and 0.5 wide, a part from 0 to 0.5 becomes 0.5 to 0.75.
            uv = new UiRect(window.X + uv.X * window.Width, window.Y + uv.Y * window.Height, uv.Width * window.Width, uv.Height * window.Height);
            // Texture coordinates count v upwards while the source rectangle counts rows from the
            // top, hence 1 - YMax. For v from 0.25 to 0.5 in a texture 256 high, the source starts
            // at row 128 and is 64 rows high.
            var source = new Rectangle(uv.X * texture.Width, (1f - uv.YMax) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            var dest = image.PreserveAspect ? Fit(rect, source.Width / Math.Max(1f, source.Height)) : rect;
            Rl.DrawTexturePro(gpu, source, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, color);
        }
        else if (image.CornerRadius > 0f)
        {
            float radius = image.CornerRadius * item.PixelsPerUnit;
            Rl.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, radius), Segments(radius), color);
        }
        else
        {
            Rl.DrawRectangleRec(ToRectangle(rect), color);
        }
        DrawOutline(image, item);
    }

    /// <summary>
    /// Uses the item's full screen rectangle and fades with the item's alpha. The line is at least
    /// one pixel wide, so it survives when a small scale would make it thinner.
    /// </summary>
    private static void DrawOutline(Image image, UiDrawItem item)
    {
        if (image.OutlineWidth <= 0f)
        {
            return;
        }
        var outline = image.OutlineColor;
        var color = ToColor(outline.WithAlpha(outline.A * item.Alpha));
        float width = Math.Max(1f, image.OutlineWidth * item.PixelsPerUnit);
        var r = item.ScreenRect;
        if (image.CornerRadius > 0f)
        {
            float radius = image.CornerRadius * item.PixelsPerUnit;
            Rl.DrawRectangleRoundedLinesEx(ToRectangle(r), Roundness(r, radius), Segments(radius), width, color);
        }
        else
        {
            Rl.DrawRectangleLinesEx(ToRectangle(r), width, color);
        }
    }

    private static void DrawRadial(Image image, UiDrawItem item, Color color)
    {
        var r = item.ScreenRect;
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = Math.Min(r.Width, r.Height) / 2f;
        // A fill of 0.25 sweeps 90 degrees: from -90 to 0, top to right, or with FillFromEnd from
        // -180 to -90, left to top. One segment per 6 degrees gives 15 here and 60 for a full
        // circle, never fewer than 8.
        float sweep = 360f * image.FillAmount;
        // Screen angles grow clockwise from +x; the top is -90.
        float start = image.FillFromEnd ? -90f - sweep : -90f;
        if (sweep > 0f)
        {
            Rl.DrawCircleSector(center, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6f)), color);
        }
    }

    private void DrawText(TextLabel label, UiDrawItem item)
    {
        float scale = item.PixelsPerUnit;
        float baseSize = label.FontSize * scale;
        // Text under two pixels is unreadable and is skipped, caret included. The test also
        // guarantees that FontSize is not zero when BuildLines divides by it.
        if (baseSize < 2f)
        {
            return;
        }
        var rect = item.ScreenRect;
        // Without wrapping the width is infinite, so no word ever exceeds it and only explicit
        // breaks end a line.
        var lines = LinesOf(label, baseSize, label.Wrap ? rect.Width : float.PositiveInfinity);
        float total = 0f;
        foreach (var line in lines)
        {
            total += line.Height;
        }
        if (lines.Count > 0)
        {
            // The last line needs only its glyphs' height, not the gap below.
            total -= lines[^1].Height - lines[^1].Size;
        }
        // Relies on the enum's order: three columns (left, centre, right) in each of three rows
        // (top, middle, bottom). Value 5 gives column 2 and row 1, so right and middle.
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.YMax - total,
        };
        var baseColor = label.Color * label.Tint;
        bool shadow = label.ShadowColor.A > 0f;
        // The label's offset counts y upwards, the screen downwards, so y is negated.
        var shadowOffset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
        float endX = rect.X;
        float endY = y;
        float endSize = baseSize;
        foreach (var line in lines)
        {
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.XMax - line.Width,
            };
            foreach (var piece in line.Pieces)
            {
                // Smaller runs sit on the line's baseline, roughly: push them down by the size difference.
                var position = new Vector2(MathF.Round(x), MathF.Round(y + (line.Size - piece.Size) * 0.8f));
                if (shadow)
                {
                    var sc = label.ShadowColor;
                    Rl.DrawTextEx(piece.Font, piece.Text, position + shadowOffset, piece.Size, 0f, ToColor(sc.WithAlpha(sc.A * item.Alpha * (piece.Color ?? baseColor).A)));
                }
                var c = (piece.Color ?? label.Color) * label.Tint;
                Rl.DrawTextEx(piece.Font, piece.Text, position, piece.Size, 0f, ToColor(c.WithAlpha(c.A * item.Alpha)));
                // x keeps its fraction and only the drawn position is rounded, so rounding errors
                // do not add up along the line.
                x += piece.Width;
            }
            // After the loop these hold the end of the last line, where the caret goes.
            endX = x;
            endY = y;
            endSize = line.Size;
            y += line.Height;
        }
        if (label.CaretVisible)
        {
            // Without lines the loop set nothing useful, so the caret is placed where a single
            // line of the base size would stand.
            if (lines.Count == 0)
            {
                endX = column switch
                {
                    0 => rect.X,
                    1 => rect.X + rect.Width / 2f,
                    _ => rect.XMax,
                };
                endY = row switch
                {
                    0 => rect.Y,
                    1 => rect.Y + (rect.Height - baseSize) / 2f,
                    _ => rect.YMax - baseSize,
                };
            }
            float w = Math.Max(2f, baseSize * 0.07f);
            Rl.DrawRectangleRec(new Rectangle(endX + w, endY + endSize * 0.05f, w, endSize * 0.95f), ToColor(item.Color));
        }
    }

    /// <summary>The label's lines for this size and width, measured again only when one of them or the text changed.</summary>
    private List<Line> LinesOf(TextLabel label, float baseSize, float maxWidth)
    {
        var layout = _layouts.GetValue(label, static _ => new TextLayout());
        // Holds the label values that BuildLines depends on; a further property used there must be
        // added here, or outdated lines would stay. Alignment and the label's own colours are left
        // out because DrawText applies them on each draw. A new layout has a null key and so never
        // matches.
        var key = (label.Text, label.RichText, label.Bold, baseSize, maxWidth, label.LineSpacing, label.FontSize);
        if (layout.Key != key)
        {
            layout.Key = key;
            BuildLines(label, baseSize, maxWidth, layout.Lines);
        }
        // This list is the cached one, cleared and refilled by the next rebuild, so callers should
        // only read it.
        return layout.Lines;
    }

    /// <summary>
    /// Fills lines greedily: each word joins the current line while it fits, otherwise it starts
    /// the next one. Runs change font and size but do not end a line unless they carry a break.
    /// </summary>
    private void BuildLines(TextLabel label, float baseSize, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        var line = new Line();
        foreach (var run in label.Runs)
        {
            // A run's size is in the label's units and is scaled like the label: size 30 in a
            // label of size 20 drawn at 40 pixels becomes 30 * 40 / 20 = 60.
            float size = run.Size is { } s ? s * baseSize / label.FontSize : baseSize;
            var font = Fonts.Get(label.Bold || run.Bold, run.Italic, size);
            foreach (var word in SplitKeepingSpaces(run.Text))
            {
                float width = Rl.MeasureTextEx(font, word, size, 0f).X;
                // A word wider than the whole line is not split: it gets a line of its own and
                // runs over the edge. Spaces never cause a wrap; those left at the end are
                // trimmed, so that centred and right-aligned lines are placed by their visible
                // width.
                if (line.Pieces.Count > 0 && line.Width + width > maxWidth && !string.IsNullOrWhiteSpace(word))
                {
                    line.TrimEnd();
                    lines.Add(line.Finish(label.LineSpacing, baseSize));
                    line = new Line();
                }
                if (line.Pieces.Count == 0 && string.IsNullOrWhiteSpace(word) && lines.Count > 0 && !lines[^1].EndedByBreak)
                {
                    // A wrapped line does not start with the space it broke at.
                    continue;
                }
                line.Add(new Piece(word, font, size, width, run.Color));
            }
            // A break finishes the line even when it has no pieces, which keeps blank lines at the
            // base size's height.
            if (run.LineBreak)
            {
                var done = line.Finish(label.LineSpacing, baseSize);
                done.EndedByBreak = true;
                lines.Add(done);
                line = new Line();
            }
        }
        // Empty text therefore gives no lines at all, the case DrawText handles separately for the
        // caret.
        if (line.Pieces.Count > 0)
        {
            lines.Add(line.Finish(label.LineSpacing, baseSize));
        }
    }

    /// <summary>Words with their following spaces as separate pieces, so wrapping can break between them.</summary>
    private static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        // Each space is a piece of its own: "go  on" with two spaces yields "go", " ", " " and
        // "on". Empty text yields nothing.
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ')
            {
                if (i > start)
                {
                    yield return text[start..i];
                }
                yield return " ";
                start = i + 1;
            }
        }
        if (start < text.Length)
        {
            yield return text[start..];
        }
    }

    private static UiRect ToScreen(Streetline.Platform.UI.Canvas canvas, UiRect r)
    {
        // YMax is the upper edge in canvas space, so this corner becomes the screen rectangle's
        // origin.
        var topLeft = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        return new UiRect(topLeft.X, topLeft.Y, r.Width * canvas.ScaleFactor, r.Height * canvas.ScaleFactor);
    }

    /// <summary>
    /// Centres the largest rectangle of the given aspect (width over height) inside rect: aspect 1
    /// in 200 by 100 gives 100 by 100, moved right by 50. DrawImage has already ruled out a rect
    /// without height.
    /// </summary>
    private static UiRect Fit(UiRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    /// <summary>Corner segments by radius: enough for a smooth curve at that size and no more, as every vertex costs.</summary>
    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Round(radiusPixels / 3f), 2, 10);

    /// <summary>
    /// Raylib expects the radius as a share of half the shorter side: 10 pixels on a 100 by 40
    /// rectangle gives 2 * 10 / 40 = 0.5, and from 20 pixels on it stays at 1.
    /// </summary>
    private static float Roundness(UiRect r, float radiusPixels) =>
        Math.Clamp(2f * radiusPixels / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private sealed class TextLayout
    {
        public (string Text, bool Rich, bool Bold, float Size, float Width, float Spacing, float FontSize)? Key { get; set; }

        public List<Line> Lines { get; } = [];
    }

    /// <summary>
    /// Width is measured once in BuildLines and reused for placing. A null Color means the label's
    /// own colour.
    /// </summary>
    private readonly record struct Piece(string Text, Font Font, float Size, float Width, UiColor? Color);

    /// <summary>
    /// Add and TrimEnd keep Width equal to the sum of the pieces; Size and Height are zero until
    /// Finish is called, so it must come last.
    /// </summary>
    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];

        public float Width { get; private set; }

        public float Size { get; private set; }

        public float Height { get; private set; }

        public bool EndedByBreak { get; set; }

        public void Add(Piece piece)
        {
            Pieces.Add(piece);
            Width += piece.Width;
        }

        public void TrimEnd()
        {
            while (Pieces.Count > 0 && string.IsNullOrWhiteSpace(Pieces[^1].Text))
            {
                Width -= Pieces[^1].Width;
                Pieces.RemoveAt(Pieces.Count - 1);
            }
        }

        public Line Finish(float spacing, float baseSize)
        {
            // The largest piece sets the line's size. An empty line takes the base size, as Max
            // would throw without elements.
            Size = Pieces.Count == 0 ? baseSize : Pieces.Max(p => p.Size);
            Height = Size * spacing;
            return this;
        }
    }
}
