/*
 * Tests for ProcessWideInstance, a slot that holds one live component at a time. Front claims the
 * slot in Awake, destroys its own object if the claim fails, and releases the slot in OnDestroy.
 * Both tests use the same static slot, and the second shows that engines running on separate
 * threads do not see each other's holder.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Core;

public class ProcessWideInstanceTests
{
    private static readonly ProcessWideInstance<Front> s_fronts = new();

    /// <summary>A front with the game's wake rule: the first live copy stays, later copies remove themselves.</summary>
    public sealed class Front : Component
    {
        protected override void Awake()
        {
            if (!s_fronts.TryClaim(this))
            {
                Engine.Destroy(SceneObject);
            }
        }

        /// <summary>
        /// Runs for a rejected copy too, so Release must leave the slot alone when the caller does
        /// not hold it. The first test relies on this: first is still live after second has been
        /// destroyed.
        /// </summary>
        protected override void OnDestroy() => s_fronts.Release(this);
    }

    [Fact]
    public void The_first_copy_stays_a_later_one_removes_itself_and_a_destroyed_one_frees_the_slot()
    {
        using var host = new HeadlessHost();
        var first = host.Engine.CreateObject("first").AddComponent<Front>();
        var second = host.Engine.CreateObject("second").AddComponent<Front>();
        // Destroy is carried out at the end of the frame, so the rejected copy is gone only after
        // this.
        host.Run(1);

        Assert.Same(first, s_fronts.Live);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(s_fronts.Holds(second));

        host.Engine.Destroy(first.SceneObject);
        host.Run(1);
        Assert.Null(s_fronts.Live);
        var third = host.Engine.CreateObject("third").AddComponent<Front>();
        Assert.Same(third, s_fronts.Live);
    }

    [Fact]
    public void Engines_driven_side_by_side_on_their_own_threads_each_see_their_own_instance()
    {
        using var meet = new Barrier(2);
        var seen = new Front?[2];
        void Drive(int slot)
        {
            using var host = new HeadlessHost();
            var mine = host.Engine.CreateObject("front").AddComponent<Front>();
            // Both engines have woken their front before either looks.
            meet.SignalAndWait();
            host.Run(2);
            seen[slot] = ReferenceEquals(s_fronts.Live, mine) && !mine.SceneObject.IsDestroyed ? mine : null;
            // Keeps both hosts undisposed until both threads have looked; otherwise one engine
            // could shut down while the other was still checking.
            meet.SignalAndWait();
        }

        var threads = new[] { new Thread(() => Drive(0)), new Thread(() => Drive(1)) };
        Array.ForEach(threads, t => t.Start());
        // The time limit turns a deadlock at the barrier into a failed test. Joining first also
        // makes the writes to seen visible here.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        Assert.NotNull(seen[0]);
        Assert.NotNull(seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }
}
