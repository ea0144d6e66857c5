using System.Diagnostics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Game.Services;

/// <summary>
/// Development aid: when the A key is released, logs every audio source that is playing, with its clip, then a
/// separator line, and breaks into the debugger when one is attached. No effect on play.
/// </summary>
public sealed class AudioCheck : Component
{
    public const string Separator = "---------------------------";

    private List<AudioSource> sources = [];

    /// <summary>The sources found at start or at the last key release.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    protected override void Start() => sources = Engine.FindObjectsOfType<AudioSource>();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyUp(Key.A))
        {
            return;
        }
        sources = Engine.FindObjectsOfType<AudioSource>();
        foreach (var source in sources)
        {
            if (source.IsPlaying)
            {
                Engine.Log.Info($"{source.SceneObject.Name} is playing {source.Clip?.Name}");
            }
        }
        Engine.Log.Info(Separator);
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }
}
