namespace Streetline.Platform.Core;

/// <summary>
/// The engine's one seeded source of randomness, reached as <see cref="Engine.Randomness"/>. Every system that rolls
/// dice asks it for a stream by purpose ("traffic", "car paint", "weather"): the same seed and purpose give the
/// same stream in every run and process, and one system drawing more numbers does not shift another's. Purposes
/// are hashed with a fixed function, never <see cref="string.GetHashCode()"/>, which .NET seeds per process.
/// Main thread only.
/// </summary>
public sealed class RandomSource
{
    /// <summary>The seed an engine gets when none is given, so that runs repeat unless asked otherwise.</summary>
    public const int DefaultSeed = 2;

    private readonly Dictionary<string, Random> _streams = new(StringComparer.Ordinal);

    public RandomSource(int seed = DefaultSeed)
    {
        Seed = seed;
    }

    /// <summary>The run's seed.</summary>
    public int Seed { get; }

    /// <summary>The shared stream of one purpose: every caller with this purpose draws from the same sequence.</summary>
    public Random Stream(string purpose)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        if (!_streams.TryGetValue(purpose, out var stream))
        {
            stream = new Random(SeedFor(purpose));
            _streams.Add(purpose, stream);
        }
        return stream;
    }

    /// <summary>
    /// A fresh stream for one purpose and number (one per car, per race, ...), independent of how far the shared
    /// streams have been drawn.
    /// </summary>
    public Random Create(string purpose, int salt = 0) => new(SeedFor(purpose, salt));

    /// <summary>A seed for a system that keeps its own generator, derived from the run's seed, the purpose and the salt.</summary>
    public int SeedFor(string purpose, int salt = 0)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        // FNV-1a over the purpose's UTF-16 code units, then the seed and salt mixed in with a 64-bit finaliser.
        ulong hash = 14695981039346656037UL;
        foreach (char c in purpose)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        hash ^= (ulong)(uint)Seed << 32 | (uint)salt;
        hash ^= hash >> 33;
        hash *= 0xFF51AFD7ED558CCDUL;
        hash ^= hash >> 33;
        hash *= 0xC4CEB9FE1A85EC53UL;
        hash ^= hash >> 33;
        return (int)(hash & int.MaxValue);
    }
}
