namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private object?[] _packages = [];

    /// <summary>
    /// This engine's object of package type <typeparamref name="T"/> (its physics world, render world, interface
    /// system, ...), made by <paramref name="create"/> on first use. Each package attaches its accessor to the engine
    /// from its own folder (<c>engine.Physics</c> and the like), so the core knows none of them. Main thread only.
    /// </summary>
    public T Package<T>(Func<Engine, T> create) where T : class
    {
        int slot = PackageSlot<T>.Index;
        if (slot >= _packages.Length)
        {
            Array.Resize(ref _packages, Math.Max(slot + 1, _packages.Length * 2));
        }
        return (T)(_packages[slot] ??= create(this));
    }

    /// <summary>This engine's object of package type <typeparamref name="T"/> if anything has made it yet, else null.</summary>
    public T? PackageIfCreated<T>() where T : class
    {
        int slot = PackageSlot<T>.Index;
        return slot < _packages.Length ? (T?)_packages[slot] : null;
    }

    // One array slot per package type, numbered on first use, so that reaching a package costs an index, not a lookup.
    private static class PackageSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_packageTypes) - 1;
    }

    private static int s_packageTypes;
}
