/*
 * Drives the engine's Tweener through a headless host whose frame time each test chooses, so
 * elapsed time is frames times frame time. A test starts a tween on the target object's transform
 * or image, runs frames, then reads back the value, the tween's state and its callbacks. Time
 * starts counting on the frame after the one a tween was made in, which several frame counts below
 * rely on. Covered are exact end values, pausing, loops, killing by target and repeatable shakes.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// The caller owns the host. Tests unpack the tuple and then bind the host to a using variable,
    /// because a deconstruction can't carry using itself.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Obj, Image Image) Setup(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var obj = host.Engine.CreateObject("Target");
        var image = obj.AddComponent<Image>();
        return (host, obj, image);
    }

    [Theory]
    [InlineData(1f / 60f, 0.37f, Ease.InOutBack)]
    [InlineData(1f / 7f, 1f, Ease.OutElastic)]
    [InlineData(0.033f, 0f, Ease.InOutBounce)]
    [InlineData(0.0999f, 0.731f, Ease.Linear)]
    [InlineData(0.1f, 0.5f, Ease.InOutQuart)]
    public void A_fill_tween_ends_exactly_on_its_target_whatever_the_frame_time(float frameTime, float target, Ease ease)
    {
        var (host, _, image) = Setup(frameTime);
        using var _h = host;
        image.FillAmount = 0.9f;
        // Delay and duration add up to 0.5 s, well inside the 1 s run. At 1/7 s per frame the end
        // falls between two frames (0.43 s and 0.57 s), so the last step has to land on the target
        // and not past it.
        var tween = host.Engine.Tweener.FillTo(image, target, 0.2f).SetEase(ease).SetDelay(0.3f);
        host.RunSeconds(1f);
        Assert.True(tween.IsComplete);
        Assert.Equal(target, image.FillAmount);
    }

    [Fact]
    public void A_fill_tween_ends_exactly_with_uneven_frame_times()
    {
        var (host, _, image) = Setup();
        using var _h = host;
        host.Engine.Tweener.FillTo(image, 0.123456f, 0.2f).SetEase(Ease.InOutBack);
        // The fixed seed gives the same frame times on each run. They average about 26 ms, so 40
        // frames cover roughly 1 s against a 0.2 s tween.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            host.FrameTime = (float)(0.001 + random.NextDouble() * 0.05);
            host.Run(1);
        }
        // Compared without a tolerance: the final value must be the target itself, not a curve
        // result close to it.
        Assert.Equal(0.123456f, image.FillAmount);
    }

    [Fact]
    public void A_scale_tween_takes_its_start_value_when_it_starts_and_follows_the_curve()
    {
        var (host, obj, _) = Setup(0.05f);
        using var _h = host;
        obj.Transform.LocalScale = new Vector3(2f);
        host.Engine.Tweener.ScaleTo(obj.Transform, 0f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f);
        obj.Transform.LocalScale = Vector3.One; // changed before the delay ends: the tween starts from here
        host.Run(1); // the frame the tween was made in does not count
        host.Run(3); // 0.15 s: 0.1 s delay, then 0.05 of 0.2 s
        // A quarter of the way from 1 to 0 is 0.75. Had the start been taken when the tween was
        // made, it would be 2 - 2 * 0.25 = 1.5.
        Assert.Equal(0.75f, obj.Transform.LocalScale.X, 4);
        host.Run(10);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_shake_moves_the_scale_and_returns_it_exactly()
    {
        var (host, obj, _) = Setup();
        using var _h = host;
        var original = new Vector3(1.2f, 0.8f, 1f);
        obj.Transform.LocalScale = original;
        var tween = host.Engine.Tweener.ShakeScale(obj.Transform, 0.5f, 0.4f, vibrato: 12, randomness: 90f, fadeOut: true);
        float largest = 0f;
        // 40 frames of 1/60 s are about 0.67 s, enough to pass the end of the 0.5 s shake.
        for (int i = 0; i < 40; i++)
        {
            host.Run(1);
            largest = Math.Max(largest, (obj.Transform.LocalScale - original).Length());
        }
        Assert.True(tween.IsComplete);
        Assert.True(largest > 0.05f, $"the shake barely moved ({largest})");
        // Each axis may move by at most the strength 0.4, so the offset vector is at most 0.4 *
        // √3, about 0.69. The small extra absorbs float rounding.
        Assert.True(largest <= 0.4f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(original, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_shake_killed_half_way_puts_the_scale_back()
    {
        var (host, obj, _) = Setup();
        using var _h = host;
        host.Engine.Tweener.ShakeScale(obj.Transform, 1f, 0.5f, fadeOut: false);
        // 20 frames are about a third of a second, so the 1 s shake is still running when it is
        // killed.
        host.Run(20);
        Assert.NotEqual(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(1, host.Engine.Tweener.Kill(obj.Transform));
        // No frame runs after Kill, so Kill itself must put the scale back.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Unscaled_tweens_and_delayed_calls_run_while_the_game_is_paused()
    {
        var (host, obj, image) = Setup(0.1f);
        using var _h = host;
        image.FillAmount = 0f;
        host.Engine.Time.TimeScale = 0f;
        var scaled = host.Engine.Tweener.ScaleTo(obj.Transform, 3f, 0.5f);
        // SetUpdate(true) puts this tween on unscaled time, while the scale tween above stays on
        // game time and stands still at a TimeScale of 0.
        var unscaled = host.Engine.Tweener.FillTo(image, 1f, 0.5f).SetUpdate(true);
        int calls = 0;
        host.Engine.Tweener.DelayedCall(1.3f, () => calls++);
        host.Run(13); // 1.2 s after the first frame
        Assert.True(unscaled.IsComplete);
        Assert.Equal(1f, image.FillAmount);
        Assert.False(scaled.IsComplete);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(0, calls);
        // The 14th frame brings the counted time to 1.3 s and fires the call. The 20 frames after
        // it show that it fires only once.
        host.Run(1);
        Assert.Equal(1, calls);
        host.Run(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_in_game_time_waits_while_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int calls = 0;
        host.Engine.Tweener.DelayedCall(0.25f, () => calls++, ignoreTimeScale: false);
        host.Engine.Time.TimeScale = 0f;
        // A full second of frames passes, four times the delay, yet none of it counts at a
        // TimeScale of 0.
        host.Run(10);
        Assert.Equal(0, calls);
        host.Engine.Time.TimeScale = 1f;
        // Four frames of 0.1 s cover the 0.25 s delay even if one of them does not count.
        host.Run(4);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Yoyo turns round after each round, so two rounds go 0 to 1 to 0 and end at 0, while one or
    /// three end at 1. Restart begins each round from the start value and so ends at the target.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1f, 3)]
    [InlineData(3, LoopType.Yoyo, 1f, 3)]
    [InlineData(2, LoopType.Yoyo, 0f, 2)]
    [InlineData(1, LoopType.Yoyo, 1f, 1)]
    public void Repeats_end_where_their_last_round_ends(int loops, LoopType type, float endFill, int completed)
    {
        var (host, _, image) = Setup(1f / 30f);
        using var _h = host;
        image.FillAmount = 0f;
        int done = 0;
        var tween = host.Engine.Tweener.FillTo(image, 1f, 0.3f).SetLoops(loops, type).OnComplete(() => done++);
        host.RunSeconds(0.3f * loops + 0.2f);
        Assert.Equal(endFill, image.FillAmount);
        Assert.Equal(completed, tween.CompletedLoops);
        // Completion is reported once for the whole tween, not once per round.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_between_its_ends()
    {
        var (host, _, image) = Setup();
        using var _h = host;
        image.FillAmount = 0.2f;
        // A loop count of -1 repeats without end. Linear never overshoots, so the fill can be held
        // strictly to 0.2..0.8.
        var tween = host.Engine.Tweener.FillTo(image, 0.8f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        host.RunSeconds(10f);
        Assert.True(tween.IsActive);
        Assert.InRange(image.FillAmount, 0.2f, 0.8f);
        // 10 s hold 40 rounds of 0.25 s. Asking for 38 leaves room for the uncounted first frame
        // and rounding.
        Assert.True(tween.CompletedLoops >= 38);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var (host, obj, image) = Setup();
        using var _h = host;
        var other = host.Engine.CreateObject("Other");
        var scale = host.Engine.Tweener.ScaleTo(obj.Transform, 2f, 1f);
        var fill = host.Engine.Tweener.FillTo(image, 0f, 1f);
        var untouched = host.Engine.Tweener.ScaleTo(other.Transform, 2f, 1f);
        int killedCallbacks = 0;
        // A delayed call animates nothing, so SetTarget ties it to the object and lets Kill(obj)
        // find it.
        var named = host.Engine.Tweener.DelayedCall(5f, () => { }).SetTarget(obj).OnKill(() => killedCallbacks++);
        host.Run(5);

        // Killing by transform matches the scale tween alone. The image's tween lives on the same
        // object but has another target, so it goes on.
        Assert.Equal(1, host.Engine.Tweener.Kill(obj.Transform));
        Assert.False(scale.IsActive);
        Assert.True(fill.IsActive);

        Assert.Equal(2, host.Engine.Tweener.Kill(obj)); // the image's tween and the one named after the object
        Assert.False(fill.IsActive);
        Assert.False(named.IsActive);
        Assert.Equal(1, killedCallbacks);
        Assert.True(untouched.IsActive);
        Assert.False(host.Engine.Tweener.IsTweening(obj));
        Assert.True(host.Engine.Tweener.IsTweening(other));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_completion()
    {
        var (host, _, image) = Setup();
        using var _h = host;
        image.FillAmount = 0f;
        bool completed = false;
        // Three rounds of 5 s are far from done after three frames, so only the kill can bring the
        // completion.
        host.Engine.Tweener.FillTo(image, 0.6f, 5f).SetLoops(3, LoopType.Restart).OnComplete(() => completed = true);
        host.Run(3);
        host.Engine.Tweener.Kill(image, complete: true);
        Assert.True(completed);
        Assert.Equal(0.6f, image.FillAmount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var (host, obj, image) = Setup();
        using var _h = host;
        var tween = host.Engine.Tweener.FillTo(image, 0f, 1f);
        host.Run(2);
        host.Engine.Destroy(obj);
        // The tween is dropped while frames run. The test allows two and does not fix which one
        // does it.
        host.Run(2);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Engine.Tweener.ActiveCount);
    }

    [Fact]
    public void Shakes_repeat_run_after_run()
    {
        // Each call builds a fresh host, so equal traces mean the shake's randomness depends
        // neither on the clock nor on what ran before.
        static Vector3[] Run()
        {
            using var host = new HeadlessHost();
            var obj = host.Engine.CreateObject("x");
            host.Engine.Tweener.ShakeScale(obj.Transform, 0.5f, 1f);
            var trace = new Vector3[30];
            for (int i = 0; i < trace.Length; i++)
            {
                host.Run(1);
                trace[i] = obj.Transform.LocalScale;
            }
            return trace;
        }
        Assert.Equal(Run(), Run());
    }
}
