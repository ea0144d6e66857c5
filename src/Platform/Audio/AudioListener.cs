using Streetline.Platform.Core;

namespace Streetline.Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera: 3D sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Engine.Audio.AddListener(this);

    protected override void OnDisable() => Engine.Audio.RemoveListener(this);
}
