using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Platform.Core;

/// <summary>What an engine is built with. Everything left null gets a do-nothing or in-memory stand-in.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }

    /// <summary>The persistent data folder; null keeps preferences in memory only.</summary>
    public DataFolder? DataFolder { get; init; }

    public IRenderer? Renderer { get; init; }

    public IInputBackend? InputBackend { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public ExceptionPolicy ExceptionPolicy { get; init; } = ExceptionPolicy.Log;

    /// <summary>True when the engine runs without a window (tests, automated runs).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Seed of the engine's <see cref="RandomSource"/>; the same seed gives the same run.</summary>
    public int Seed { get; init; } = RandomSource.DefaultSeed;
}
