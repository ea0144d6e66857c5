using Streetline.Game.Services;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Garage;

/// <summary>
/// Hands the music tracks their clips as the worker threads finish them, so the garage opens without waiting for
/// its music; the garage's own track starts fading in the frame its clip arrives.
/// </summary>
public sealed class GarageMusic : Component
{
    /// <summary>Index of the garage's track.</summary>
    public const int GarageTrack = 2;

    [NonSerialized] private bool _done;

    protected override void Update()
    {
        if (_done || MusicController.Instance is not { } music)
        {
            return;
        }
        var library = SoundLibrary.Shared;
        bool missing = false;
        for (int i = 0; i < music._backGroundMusic.Count && i < SoundNames.Music.Count; i++)
        {
            if (music._backGroundMusic[i].GetComponent<AudioSource>() is not { Clip: null } source)
            {
                continue;
            }
            if (!library.IsBuilt(SoundNames.Music[i]))
            {
                missing = true;
                continue;
            }
            source.Clip = library.Get(SoundNames.Music[i]);
            if (i == GarageTrack && !music._backGroundMusic.Any(t => t.GetComponent<AudioSource>() is { IsPlaying: true }))
            {
                music.FadeInNewMusicPlayer(GarageTrack);
            }
        }
        _done = !missing;
    }
}
