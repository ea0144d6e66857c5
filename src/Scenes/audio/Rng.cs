namespace Streetline.Scenes.Audio;

/// <summary>Small xorshift generator: the same seed gives the same noise on every machine and run.</summary>
internal struct Rng
{
    private uint _state;

    public Rng(uint seed)
    {
        // A zero state would stay zero forever.
        _state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < 4; i++)
        {
            NextUInt();
        }
    }

    /// <summary>A stable seed from a clip name and the library seed (string.GetHashCode changes between runs).</summary>
    public static uint SeedFor(string name, int librarySeed)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return hash ^ (uint)librarySeed * 0x85EBCA6Bu;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform whole number in [0, count).</summary>
    public int Next(int count) => (int)(NextUInt() % (uint)count);
}
