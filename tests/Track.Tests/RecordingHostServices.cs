/*
 * Puts itself in place of the process-wide host services on construction and restores the earlier
 * ones on Dispose, so nested instances must be disposed in reverse order. Calls keeps each call in
 * order with its target, and Saw searches it. Destroying and reparenting are passed on to the
 * run-time services; the other calls are only noted.
 */
using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests;

/// <summary>Host services that note every call and then do what the run-time services do. Installed while alive.</summary>
public sealed class RecordingHostServices : IRacetrackHostServices, IDisposable
{
    private readonly IRacetrackHostServices _previous;

    public RecordingHostServices()
    {
        _previous = RacetrackHostServices.Instance;
        RacetrackHostServices.Instance = this;
    }

    public List<(string Call, object Target)> Calls { get; } = [];

    public bool Saw(string call, object target) => Calls.Contains((call, target));

    public void ObjectCreated(EngineObject o) => Calls.Add((nameof(ObjectCreated), o));

    public void ObjectChanging(EngineObject o) => Calls.Add((nameof(ObjectChanging), o));

    public void DestroyObject(EngineObject o)
    {
        // Noted before the object is destroyed, so the entry is there even if the destruction
        // throws.
        Calls.Add((nameof(DestroyObject), o));
        RuntimeRacetrackHostServices.Instance.DestroyObject(o);
    }

    public void SetTransformParent(Transform transform, Transform? parent)
    {
        Calls.Add((nameof(SetTransformParent), transform));
        RuntimeRacetrackHostServices.Instance.SetTransformParent(transform, parent);
    }

    public void GenerateSecondaryUVSet(Streetline.Platform.Rendering.Mesh mesh) => Calls.Add((nameof(GenerateSecondaryUVSet), mesh));

    public void Dispose() => RacetrackHostServices.Instance = _previous;
}
