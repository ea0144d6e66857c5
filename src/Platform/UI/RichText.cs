/*
 * Turns marked-up text into a flat list of styled runs in one pass from left to right. Parse holds
 * the open styles in locals: a stack each for colours and sizes, a depth count each for bold and
 * italic. TryApply changes them when it accepts a tag, and Flush stamps the current ones on the
 * text gathered so far. Strip joins the runs again, so it drops only the tags that Parse accepts.
 */
using System.Globalization;
using System.Text;

namespace Streetline.Platform.UI;

/// <summary>
/// Reads rich text: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA or a colour name, optionally quoted),
/// &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt;, each closed by its end tag and nestable. A tag that is malformed,
/// unknown or closes nothing open stays in the text as typed; an unclosed tag runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>The runs of <paramref name="text"/>, split at line breaks.</summary>
    public static IReadOnlyList<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }
        var colors = new Stack<UiColor>();
        var sizes = new Stack<float>();
        int bold = 0;
        int italic = 0;
        var current = new StringBuilder();

        // Empty text makes a run only at a line break, which keeps blank lines: "a\n\nb" gives "a"
        // and "", both with a break, then "b".
        void Flush(bool lineBreak)
        {
            if (current.Length > 0 || lineBreak)
            {
                runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0,
                    sizes.Count > 0 ? sizes.Peek() : null, lineBreak));
                current.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush(lineBreak: true);
                i++;
                continue;
            }
            if (c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    string tag = text[(i + 1)..end];
                    // Must come before TryApply, because the pending text belongs to the styles
                    // before the tag. A rejected tag still splits the run: "a<x>b" gives "a" and
                    // "<x>b" in one style.
                    Flush(lineBreak: false);
                    if (TryApply(tag, colors, sizes, ref bold, ref italic))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only the '<' is consumed, so in "1 < 2 <b>x" the candidate " 2
            // <b" fails and the real tag is still found.
            current.Append(c);
            i++;
        }
        Flush(lineBreak: false);
        return runs;
    }

    /// <summary>The text without its tags (what a player reads).</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
        {
            sb.Append(run.Text);
            if (run.LineBreak)
            {
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each style closes independently, so end tags may cross: in
    /// "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;" the y is italic only. A false result leaves all
    /// styles unchanged.
    /// </summary>
    private static bool TryApply(string tag, Stack<UiColor> colors, Stack<float> sizes, ref int bold, ref int italic)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b":
                bold++;
                return true;
            case "/b":
                return Close(ref bold);
            case "i":
                italic++;
                return true;
            case "/i":
                return Close(ref italic);
            case "/color":
                return colors.TryPop(out _);
            case "/size":
                return sizes.TryPop(out _);
        }
        int eq = tag.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
        {
            return false;
        }
        string name = tag[..eq].Trim().ToLowerInvariant();
        string value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color" && UiColor.TryParse(value, out var color))
        {
            colors.Push(color);
            return true;
        }
        // Both bounds are exclusive and NaN fails them; the invariant culture reads "1.5" alike in
        // every locale.
        if (name == "size" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f && size < 1000f)
        {
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static bool Close(ref int depth)
    {
        if (depth == 0)
        {
            return false;
        }
        depth--;
        return true;
    }
}
