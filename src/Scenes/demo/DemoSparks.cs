using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Demo;

/// <summary>Throws a spark shower from its particle system every <see cref="Interval"/> seconds.</summary>
public sealed class DemoSparks : Component
{
    public float Interval = 1.5f;

    private float _next;

    protected override void Update()
    {
        if (Time.GameTime >= _next)
        {
            _next = Time.GameTime + Interval;
            GetComponent<ParticleSystem>()?.Play();
        }
    }
}
