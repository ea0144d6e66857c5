namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    /// <summary>
    /// True when an authoring tool (a track editor) drives this engine instead of the game. Tools then expect
    /// changes to take effect at once (destruction is immediate) and nothing to be cached as if play had begun.
    /// False by default: the game is running.
    /// </summary>
    public bool IsAuthoring { get; set; }
}
