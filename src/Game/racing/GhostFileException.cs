namespace Streetline.Game.Racing;

/// <summary>A ghost file that cannot be used: of another format, damaged, or of another track.</summary>
public sealed class GhostFileException(string message) : Exception(message);
