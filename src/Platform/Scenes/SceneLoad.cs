using Streetline.Platform.Routines;

namespace Streetline.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> climbs from 0 to 0.9 while the scene is built, one chunk a
/// frame, and becomes 1 when the new scene replaces the old one at the end of the frame in which building finished
/// (or, with <see cref="AllowSceneActivation"/> off, the frame it is turned back on). Routines can yield it.
/// </summary>
public sealed class SceneLoad : CustomYield
{
    internal SceneLoad(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    public int BuildIndex { get; }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, the load stops at 0.9 and waits before switching scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public override bool KeepWaiting => !IsDone;

    internal Scene? Pending { get; set; }

    internal IEnumerator<float>? Steps { get; set; }

    internal bool Built { get; set; }
}
