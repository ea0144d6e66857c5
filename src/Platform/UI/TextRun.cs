namespace Streetline.Platform.UI;

/// <summary>
/// A stretch of text with one style. <see cref="Color"/> null uses the label's colour; <see cref="Size"/> null
/// uses the label's font size. A run holds no line breaks: <see cref="LineBreak"/> marks a run that ends a line.
/// </summary>
public readonly record struct TextRun(string Text, UiColor? Color = null, bool Bold = false, bool Italic = false, float? Size = null, bool LineBreak = false);
