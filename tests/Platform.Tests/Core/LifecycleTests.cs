/*
 * Tests for the order and timing of component callbacks, and for enabling, deactivating and
 * destroying objects. Recorder components write their callbacks as "label.callback" into a
 * Journal, and the tests compare that list after running a known number of frames. Journal entries
 * are cleared before a step when only its own effects matter. Frames last 0.01 seconds where
 * NewHost is used, which makes delays easy to count in frames.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. A deconstructed tuple cannot be declared with
    /// using, hence the extra using line in the tests.
    /// </summary>
    private static (HeadlessHost Host, Journal Journal) NewHost()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        return (host, []);
    }

    /// <summary>
    /// The returned recorder sits on a new child of obj, not on obj itself, so r.SceneObject is a
    /// different object. Adding it straight to an active object would run Awake before Journal was
    /// set, and that entry would be lost. The copy shares the journal with its template, and the
    /// template stays inactive and writes nothing.
    /// </summary>
    private static Recorder AddRecorder(SceneObject obj, Journal journal, string label)
    {
        // Journal is set through a template so Awake is recorded too.
        var template = obj.Engine!.CreateObject("template").MakeTemplate();
        var r = template.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        var copy = obj.Engine.Instantiate(template, obj.Transform);
        return copy.GetComponent<Recorder>()!;
    }

    [Fact]
    public void CallbacksArriveInLifecycleOrderOverTwoFrames()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var obj = host.Engine.CreateObject("car");
        AddRecorder(obj, journal, "a");
        // Awake and OnEnable run within the instantiation; Start waits for the first frame and
        // comes before the first FixedUpdate.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        host.Run(2);
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start",
             "a.FixedUpdate", "a.Update", "a.LateUpdate",
             "a.FixedUpdate", "a.Update", "a.LateUpdate"],
            journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsBeforeItsFirstUpdateNextFrame()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var spawner = host.Engine.CreateObject("spawner");
        var parent = host.Engine.CreateObject("holder");
        // Added directly, so its Awake and OnEnable go unrecorded; the filter at the end drops its
        // other entries.
        var r = spawner.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "s";
        bool spawned = false;
        r.OnUpdateAction = self =>
        {
            // Update runs in both frames, and without the flag a second recorder would be spawned
            // and add "n." entries of its own.
            if (!spawned)
            {
                spawned = true;
                AddRecorder(parent, journal, "n");
            }
        };
        host.Run(2);
        // Not updated in the frame it was created in; started before it takes part in any phase.
        Assert.Equal(
            ["n.Awake", "n.OnEnable", "n.Start", "n.LateUpdate", "n.FixedUpdate", "n.Update", "n.LateUpdate"],
            journal.Where(e => e.StartsWith("n.", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateAndHearsDisableAndEnable()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var r = AddRecorder(host.Engine.CreateObject("o"), journal, "a");
        host.Run(1);
        r.Enabled = false;
        // Drops the entries of the first frame along with the OnDisable that switching off has
        // just written, so that an empty journal means no callbacks during the three frames.
        journal.Clear();
        host.Run(3);
        Assert.Empty(journal);
        r.Enabled = true;
        // Switching on takes effect at once and does not repeat Awake.
        Assert.Equal(["a.OnEnable"], journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndStopsTheirUpdates()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent.Transform);
        AddRecorder(child, journal, "c");
        host.Run(1);
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also takes the
        // parents into account. That is why the child comes back by itself when the parent is
        // reactivated.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["c.OnDisable"], journal);
        host.Run(2);
        Assert.Equal(["c.OnDisable"], journal);

        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var victim = host.Engine.CreateObject("victim");
        var child = host.Engine.CreateObject("child", victim.Transform);
        AddRecorder(victim, journal, "v");
        var killer = host.Engine.CreateObject("killer").AddComponent<Recorder>();
        // Runs on every Update of the killer, so the last two frames also ask to destroy a victim
        // that is already gone. The journal must stay empty there too.
        killer.OnUpdateAction = self => self.Engine.Destroy(victim);
        host.Run(1);

        // Still updated late in the frame it was destroyed in, then gone with its children.
        Assert.Equal(["v.LateUpdate", "v.OnDisable", "v.OnDestroy"], journal.TakeLast(3).ToList());
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Engine.Find("victim"));
        journal.Clear();
        host.Run(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyImmediateAndDelayedDestroy()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var now = host.Engine.CreateObject("now");
        // Takes effect inside the call, with no frame needed.
        host.Engine.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);

        var later = host.Engine.CreateObject("later");
        host.Engine.Destroy(later, delay: 0.5f);
        // 40 frames make 0.4 seconds, short of the 0.5 delay; 20 more make 0.6 and pass it. The
        // margins on both sides keep rounding from deciding the result.
        host.Run(40);
        Assert.False(later.IsDestroyed);
        host.Run(20);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var obj = host.Engine.CreateObject("o");
        var r = AddRecorder(obj, journal, "a");
        // Fetched before the component is destroyed, since the object is still examined
        // afterwards.
        var owner = r.SceneObject;
        host.Engine.Destroy(r);
        host.Run(1);
        Assert.True(r.IsDestroyed);
        Assert.False(owner.IsDestroyed);
        Assert.Null(owner.GetComponent<Recorder>());
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal.TakeLast(2).ToList());
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost(exceptionPolicy: ExceptionPolicy.Log);
        var journal = new Journal();
        var bad = host.Engine.CreateObject("bad").AddComponent<Recorder>();
        // Throws in both frames. Two Update entries from the other recorder show that neither
        // throw cut the frame short, and the message must also reach the log at Error level.
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = host.Engine.CreateObject("good").AddComponent<Recorder>();
        good.Journal = journal;
        good.Label = "g";
        host.Run(2);
        Assert.Equal(2, journal.Count(e => e == "g.Update"));
        Assert.Contains(host.Memory.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryObjectHasAStableIdentity()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.CreateObject("same");
        var b = host.Engine.CreateObject("same");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // The two objects share a name but count as different, while the repeated one is dropped.
        var set = new HashSet<SceneObject> { a, b, a };
        Assert.Equal(2, set.Count);
        int hash = a.GetHashCode();
        a.Name = "renamed";
        a.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        // The hash must not depend on name or position, or an object already stored in a set or
        // dictionary could no longer be found after a change.
        Assert.Equal(hash, a.GetHashCode());
    }
}
