namespace Streetline.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene. Each instance gets a process-wide identity that never changes, so
/// hashing goes by that identity and two objects are equal only when they are the same object.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once destruction has taken effect (at the end of the frame it was asked for, or at once).</summary>
    public bool IsDestroyed { get; internal set; }

    public sealed override int GetHashCode() => InstanceId;

    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}
