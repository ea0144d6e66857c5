/*
 * Records component callbacks for the lifecycle tests as "label.callback" lines, and can run a
 * test's own action during Update.
 */
using Streetline.Platform.Core;

namespace Streetline.Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public Journal? Journal;
    public string Label = "r";
    public Action<Recorder>? OnUpdateAction;

    /// <summary>
    /// Without a journal the entry is dropped, so a recorder can serve purely as a marker or to run
    /// an action.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        // Noted before the action, so entries caused by the action follow this one.
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
