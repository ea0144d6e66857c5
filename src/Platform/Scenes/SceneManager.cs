using Streetline.Platform.Core;

namespace Streetline.Platform.Scenes;

/// <summary>
/// Scenes by build index (0 loader, 1 garage, 2 city) and by name. A load replaces the running scene at the end of
/// the frame: the old scene's objects are disabled and destroyed, the new one is built (at once, or a chunk a
/// frame when asynchronous), then goes live. Objects moved to the process-wide scene survive. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, ISceneBuilder Builder)> _byIndex = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ISceneBuilder> _extraByName = new(StringComparer.Ordinal);
    private int _pendingIndex = int.MinValue;
    private string? _pendingName;
    private SceneLoad? _async;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Raised after a loaded scene has gone live.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => _engine.ActiveScene;

    public int SceneCount => _byIndex.Count;

    /// <summary>Registers a scene of the build list.</summary>
    public void Register(int buildIndex, string name, ISceneBuilder builder)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        _byIndex[buildIndex] = (name, builder);
        _byName[name] = buildIndex;
    }

    /// <summary>Registers a scene that is reachable by name only (demos, tools).</summary>
    public void Register(string name, ISceneBuilder builder) => _extraByName[name] = builder;

    public bool Has(int buildIndex) => _byIndex.ContainsKey(buildIndex);

    public bool Has(string name) => _byName.ContainsKey(name) || _extraByName.ContainsKey(name);

    /// <summary>Every scene name: the build list in index order, then the named-only scenes in ordinal order.</summary>
    public IReadOnlyList<string> Names =>
        [.. _byIndex.OrderBy(p => p.Key).Select(p => p.Value.Name), .. _extraByName.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Loads a scene at the end of this frame, replacing the running one.</summary>
    public void LoadScene(int buildIndex)
    {
        Require(buildIndex);
        _pendingIndex = buildIndex;
        _pendingName = null;
    }

    public void LoadScene(string name)
    {
        if (_byName.TryGetValue(name, out int index))
        {
            LoadScene(index);
            return;
        }
        if (!_extraByName.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
        _pendingIndex = int.MinValue;
        _pendingName = name;
    }

    /// <summary>Starts building a scene a chunk per frame; it replaces the running scene when built.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        Require(buildIndex);
        var (name, builder) = _byIndex[buildIndex];
        var load = new SceneLoad(buildIndex, name);
        load.Pending = new Scene(_engine, name, buildIndex);
        load.Steps = builder.Build(load.Pending).GetEnumerator();
        _async = load;
        return load;
    }

    /// <summary>Called by the engine at the start of each frame: builds one chunk of an asynchronous load.</summary>
    internal void StepAsync()
    {
        var load = _async;
        if (load is null || load.Built)
        {
            return;
        }
        bool more = load.Steps!.MoveNext();
        if (more)
        {
            load.Progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
        }
        else
        {
            load.Progress = 0.9f;
            load.Built = true;
            load.Steps.Dispose();
        }
    }

    /// <summary>Called by the engine at the end of each frame: switches scenes when a load is due.</summary>
    internal void SwitchIfDue()
    {
        if (_pendingIndex != int.MinValue || _pendingName is not null)
        {
            var (name, builder) = _pendingName is not null
                ? (_pendingName, _extraByName[_pendingName])
                : _byIndex[_pendingIndex];
            int index = _pendingName is not null ? -1 : _pendingIndex;
            _pendingIndex = int.MinValue;
            _pendingName = null;
            _async = null;
            var scene = new Scene(_engine, name, index);
            foreach (var _ in builder.Build(scene))
            {
            }
            Activate(scene);
            return;
        }
        if (_async is { Built: true, AllowSceneActivation: true } load)
        {
            _async = null;
            Activate(load.Pending!);
            load.Progress = 1f;
            load.IsDone = true;
        }
    }

    private void Activate(Scene scene)
    {
        _engine.ReplaceActiveScene(scene);
        SceneLoaded?.Invoke(scene);
    }

    private void Require(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered with this build index.");
        }
    }
}
