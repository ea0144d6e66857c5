namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    [ThreadStatic]
    private static Engine? t_current;

    /// <summary>
    /// The engine last created, ticked or told to load a scene on the calling thread, while it is not disposed; null
    /// on a thread that drives none. The game drives one engine on its main thread, so this is that engine; tests that
    /// run engines side by side, one per thread, each see their own. What the game holds once per process
    /// (<see cref="ProcessWideInstance{T}"/>) is found through it.
    /// </summary>
    public static Engine? Current => t_current is { _disposed: false } engine ? engine : null;

    /// <summary>Makes this engine the calling thread's <see cref="Current"/> one.</summary>
    public void MakeCurrent() => t_current = this;
}
