using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tweening;

/// <summary>
/// Runs tweens: scale and fill-amount animations with easing curves, scale shakes, float tweens and delayed calls.
/// Reach it through <see cref="Engine.Tweener"/>. Tweens advance once per frame after the components' update, on
/// game time unless set to real time; a tween made during a frame takes its first step on the next frame. A tween
/// whose target object is destroyed stops silently. Shakes use a seeded random source, so runs repeat. Main thread only.
/// </summary>
public sealed class Tweener : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _stepping = [];
    private Random _random = new(20261223);

    public Tweener(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Tweens that are neither complete nor killed.</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Reseeds the random source that shakes use.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Scales a transform's local scale to <paramref name="endValue"/> over <paramref name="duration"/> seconds (default ease out-quad).</summary>
    public Tween ScaleTo(Transform target, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 from = default;
        return Add(new Tween(this, target, duration,
            () => from = target.LocalScale,
            e => target.LocalScale = e >= 1f ? endValue : e <= 0f ? from : from + (endValue - from) * e,
            Ease.OutQuad));
    }

    /// <summary>Scales uniformly to <paramref name="endValue"/>.</summary>
    public Tween ScaleTo(Transform target, float endValue, float duration) => ScaleTo(target, new Vector3(endValue), duration);

    /// <summary>Moves an image's fill amount (0 to 1) to <paramref name="endValue"/>; it ends exactly on it.</summary>
    public Tween FillTo(Image image, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        float from = 0f;
        return Add(new Tween(this, image, duration,
            () => from = image.FillAmount,
            e => image.FillAmount = e >= 1f ? endValue : e <= 0f ? from : from + (endValue - from) * e,
            Ease.OutQuad));
    }

    /// <summary>Tweens any float from its value at the start to <paramref name="endValue"/> (opacity, counters).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float from = 0f;
        return Add(new Tween(this, null, duration,
            () => from = getter(),
            e => setter(e >= 1f ? endValue : e <= 0f ? from : from + (endValue - from) * e),
            Ease.OutQuad));
    }

    /// <summary>
    /// Shakes a transform's scale around its value at the start and puts it back exactly when done (or killed).
    /// <paramref name="strength"/> is the largest change per axis; <paramref name="vibrato"/> the number of swings per
    /// second; <paramref name="randomness"/> (0 to 180 degrees) how far each swing may turn from the opposite of the
    /// previous one; with <paramref name="fadeOut"/> the swings shrink to nothing by the end.
    /// </summary>
    public Tween ShakeScale(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        int swings = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(0f, duration)));
        var offsets = ShakeOffsets(swings, strength, Math.Clamp(randomness, 0f, 180f), fadeOut);
        Vector3 original = default;
        return Add(new Tween(this, target, duration,
            () => original = target.LocalScale,
            e => target.LocalScale = original + Sample(offsets, e),
            Ease.Linear,
            () => target.LocalScale = original));
    }

    /// <summary>Shakes the scale by the same strength on every axis.</summary>
    public Tween ShakeScale(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds, of real time unless told otherwise.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Tween(this, null, 0f, null, null, Ease.Linear).SetDelay(delay).SetUpdate(ignoreTimeScale).OnComplete(callback));
    }

    /// <summary>
    /// Kills every active tween of <paramref name="target"/>: tweens made on it, named with it by
    /// <see cref="Tween.SetTarget"/>, and, for a scene object, those of its transform and components. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.IsActive && Matches(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var tween in _tweens.ToArray())
        {
            tween.Kill(complete);
        }
    }

    /// <summary>True when <paramref name="target"/> has an active tween.</summary>
    public bool IsTweening(object target) => _tweens.Any(t => t.IsActive && Matches(t.Target, target));

    void IEngineSystem.Update()
    {
        _stepping.Clear();
        _stepping.AddRange(_tweens);
        long frame = _engine.Time.FrameCount;
        float scaled = _engine.Time.DeltaTime;
        float unscaled = _engine.Time.UnscaledDeltaTime;
        foreach (var tween in _stepping)
        {
            if (!tween.IsActive || tween.CreatedFrame == frame)
            {
                continue;
            }
            if (IsGone(tween.Target))
            {
                tween.Kill();
                continue;
            }
            tween.Step(scaled, unscaled);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    internal void Run(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _engine.ReportException(null, e);
        }
    }

    private Tween Add(Tween tween)
    {
        tween.CreatedFrame = _engine.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null)
        {
            return false;
        }
        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }
        return target is SceneObject obj && tweenTarget switch
        {
            Transform t => ReferenceEquals(t.SceneObject, obj),
            Component c => ReferenceEquals(c.Owner, obj),
            _ => false,
        };
    }

    private static bool IsGone(object? target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        EngineObject o => o.IsDestroyed,
        _ => false,
    };

    private Vector3[] ShakeOffsets(int swings, Vector3 strength, float randomness, bool fadeOut)
    {
        var offsets = new Vector3[swings + 1];
        var direction = RandomDirection();
        for (int i = 1; i < swings; i++)
        {
            // Each swing heads roughly back across the rest value, turned by up to the randomness.
            direction = Turn(-direction, randomness * MathF.PI / 180f);
            float amplitude = fadeOut ? 1f - i / (float)swings : 1f;
            offsets[i] = direction * strength * amplitude;
        }
        return offsets;
    }

    private static Vector3 Sample(Vector3[] offsets, float share)
    {
        if (share >= 1f)
        {
            return Vector3.Zero;
        }
        float position = Math.Max(0f, share) * (offsets.Length - 1);
        int i = (int)position;
        return Vector3.Lerp(offsets[i], offsets[i + 1], position - i);
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3(NextSigned(), NextSigned(), NextSigned());
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private Vector3 Turn(Vector3 direction, float maxAngle)
    {
        var axis = Vector3.Cross(direction, RandomDirection());
        if (axis.LengthSquared() < 1e-6f)
        {
            return direction;
        }
        float angle = (float)_random.NextDouble() * maxAngle;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private float NextSigned() => (float)(_random.NextDouble() * 2.0 - 1.0);
}
