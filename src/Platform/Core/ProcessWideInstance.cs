using System.Runtime.CompilerServices;

namespace Streetline.Platform.Core;

/// <summary>
/// The slot behind a coordinator's or service front's static <c>Instance</c>: one live component of type
/// <typeparamref name="T"/>. The game runs a single engine, so the slot holds one instance for the whole process;
/// each engine has its own slot, so tests that run several engines side by side do not take each other's. Readers
/// get the instance of <see cref="Engine.Current"/> (or, on a thread that drives no engine, the one claimed last).
/// A destroyed instance is never returned. Safe to use from any thread.
/// </summary>
public sealed class ProcessWideInstance<T> where T : Component
{
    private readonly ConditionalWeakTable<Engine, T> _byEngine = new();
    private volatile T? _last;

    /// <summary>The live instance, or null.</summary>
    public T? Live
    {
        get
        {
            var engine = Engine.Current;
            var instance = engine is null ? _last : _byEngine.TryGetValue(engine, out var held) ? held : null;
            return instance is { IsDestroyed: false } ? instance : null;
        }
    }

    /// <summary>True when <paramref name="candidate"/> is the live instance of its engine.</summary>
    public bool Holds(T candidate) =>
        !candidate.IsDestroyed && EngineOf(candidate) is { } engine && _byEngine.TryGetValue(engine, out var held) && ReferenceEquals(held, candidate);

    /// <summary>
    /// The first live copy stays: makes <paramref name="candidate"/> the instance unless its engine already has a
    /// live one, and returns whether it is the instance now. A copy that loses removes itself.
    /// </summary>
    public bool TryClaim(T candidate)
    {
        var engine = EngineOf(candidate) ?? throw new InvalidOperationException($"'{candidate.Name}' does not belong to a running engine.");
        lock (_byEngine)
        {
            if (_byEngine.TryGetValue(engine, out var held) && held is { IsDestroyed: false } && !ReferenceEquals(held, candidate))
            {
                return false;
            }
            _byEngine.AddOrUpdate(engine, candidate);
        }
        _last = candidate;
        return true;
    }

    /// <summary>The newest copy wins: makes <paramref name="candidate"/> the instance of its engine.</summary>
    public void Replace(T candidate)
    {
        var engine = EngineOf(candidate) ?? throw new InvalidOperationException($"'{candidate.Name}' does not belong to a running engine.");
        lock (_byEngine)
        {
            _byEngine.AddOrUpdate(engine, candidate);
        }
        _last = candidate;
    }

    /// <summary>Empties the slot if <paramref name="candidate"/> holds it; call when it is destroyed.</summary>
    public void Release(T candidate)
    {
        lock (_byEngine)
        {
            // A component whose scene has gone no longer knows its engine: look for it among the slots.
            var engine = EngineOf(candidate) ?? _byEngine.FirstOrDefault(e => ReferenceEquals(e.Value, candidate)).Key;
            if (engine is not null && _byEngine.TryGetValue(engine, out var held) && ReferenceEquals(held, candidate))
            {
                _byEngine.Remove(engine);
            }
        }
        if (ReferenceEquals(_last, candidate))
        {
            _last = null;
        }
    }

    private static Engine? EngineOf(T component) => component.SceneObject.Engine;
}
