/*
 * Drives scene loading on a headless host whose frames advance only when a test calls Run. NewHost
 * registers two scenes made by ChunkedBuilder, an iterator that creates one object per step and
 * yields the share built so far. The tests cover a plain load, an async load watched from a
 * routine, and an async load held back before activation. A load takes effect as frames run, so
 * each test runs frames between asking for it and checking the result.
 */
using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;

namespace Streetline.Platform.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static and not reset between tests, so a test has to compare it with a value read
        /// beforehand, not with an absolute number.
        /// </summary>
        public static int Awakened;

        protected override void Awake() => Interlocked.Increment(ref Awakened);
    }

    private sealed class ChunkedBuilder(string name, int chunks) : ISceneBuilder
    {
        /// <summary>
        /// As an iterator it does nothing until it is enumerated, one object per step. With 4
        /// chunks it yields 0.25, 0.5, 0.75 and 1.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 0; i < chunks; i++)
            {
                scene.CreateObject($"{name}-{i}").AddComponent<Marker>();
                yield return (i + 1f) / chunks;
            }
        }
    }

    private sealed class Watcher : Component
    {
        public readonly List<float> Progress = [];
        public SceneLoad? Load;

        /// <summary>
        /// Each value is sampled before the yield and the loop ends once IsDone is set, so the
        /// final progress of 1 is not recorded. Load is a field so that the test can still read it
        /// afterwards.
        /// </summary>
        public IEnumerator Watch(int index)
        {
            Load = Engine.Scenes.LoadSceneAsync(index);
            while (!Load.IsDone)
            {
                Progress.Add(Load.Progress);
                yield return null;
            }
        }
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Loader", new ChunkedBuilder("loader", 1));
        host.Engine.Scenes.Register(2, "City", new ChunkedBuilder("city", 4));
        return host;
    }

    [Fact]
    public void LoadingReplacesTheSceneButKeepsProcessWideObjects()
    {
        using var host = NewHost();
        var keeper = host.Engine.CreateObject("keeper");
        host.Engine.DontDestroyOnLoad(keeper);
        var doomed = host.Engine.CreateObject("doomed");
        host.Engine.Scenes.LoadScene(0);
        // The request alone must leave the old scene standing; the swap comes with the next frame.
        Assert.False(doomed.IsDestroyed);
        host.Run(1);

        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("Loader", host.Engine.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find("loader-0"));
        Assert.Same(keeper, host.Engine.Find("keeper"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(7));
    }

    [Fact]
    public void AsyncLoadReportsRisingProgressAndSwitchesWhenBuilt()
    {
        using var host = NewHost();
        var watcher = host.Engine.CreateObject("w").AddComponent<Watcher>();
        // The watcher has to outlive the scene it was created in, or its routine could not follow
        // the load to its end.
        host.Engine.DontDestroyOnLoad(watcher.SceneObject);
        int before = Marker.Awakened;
        watcher.StartRoutine(watcher.Watch(2));
        host.Run(8);

        Assert.True(watcher.Load!.IsDone);
        Assert.Equal(1f, watcher.Load.Progress);
        Assert.Equal("City", host.Engine.ActiveScene.Name);
        Assert.True(watcher.Progress.Count >= 4);
        Assert.Equal(watcher.Progress.OrderBy(p => p), watcher.Progress);
        // Progress stops at 0.9 until the scene is activated, so no sample taken while loading may
        // be higher.
        Assert.All(watcher.Progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(4, host.Engine.ActiveScene.RootCount);
        Assert.True(Marker.Awakened - before >= 4);
    }

    [Fact]
    public void AsyncLoadWaitsWhileActivationIsHeld()
    {
        using var host = NewHost();
        var load = host.Engine.Scenes.LoadSceneAsync(2);
        load.AllowSceneActivation = false;
        // The watched load above finishes within 8 frames, so after 10 only the flag can be
        // holding this one.
        host.Run(10);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        Assert.NotEqual("City", host.Engine.ActiveScene.Name);
        load.AllowSceneActivation = true;
        host.Run(1);
        Assert.True(load.IsDone);
        Assert.Equal("City", host.Engine.ActiveScene.Name);
    }
}
