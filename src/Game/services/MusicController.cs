using System.Collections;
using Streetline.Game.Flow;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;

namespace Streetline.Game.Services;

/// <summary>
/// Plays the background music and every named sound effect. One controller lives for the whole run and survives
/// scene loads; a copy in a later scene removes itself. Each sound field is a scene object carrying one audio
/// source. Effects play only while <see cref="Sound"/> is set; new music starts only while <see cref="Music"/> is.
/// </summary>
public sealed class MusicController : Component
{
    /// <summary>Delay of the effects that start a moment after the call, in game seconds.</summary>
    public const float EffectDelay = 0.1f;

    private static readonly ProcessWideInstance<MusicController> s_instance = new();
    private static readonly WaitForSeconds FadeStep = new(0.05f);

    /// <summary>Music tracks: 0 and 1 for the city, 2 for the garage.</summary>
    public List<SceneObject> _backGroundMusic = [];
    public SceneObject? _Click;
    public SceneObject? _Win;
    public SceneObject? _Lose;
    public SceneObject? _Applause;
    public SceneObject? _three;
    public SceneObject? _two;
    public SceneObject? _one;
    public SceneObject? _go;
    public SceneObject? _paint;
    public SceneObject? _rims;
    public SceneObject? _photo;
    public SceneObject? _final;
    public SceneObject? _tireSfx;
    public SceneObject? _buy;
    public SceneObject? _buyFail;
    public SceneObject? _Achievement;
    public SceneObject? _UIOpen;
    public SceneObject? _UIClose;
    public SceneObject? _Reward;
    public SceneObject? _Click2;
    public SceneObject? _repair;
    public SceneObject? _spawnCar;
    public SceneObject? _powerOn;
    public SceneObject? _FinalRace;
    public SceneObject? _Lights;

    /// <summary>Effects play only while set.</summary>
    public bool Sound = true;

    /// <summary>A stored switch; nothing here vibrates.</summary>
    public bool Vibration = true;

    /// <summary>New music starts only while set; clearing it stops nothing.</summary>
    public bool Music = true;

    /// <summary>The live controller, or null.</summary>
    public static MusicController? Instance => s_instance.Live;

    public void SoundState(bool state) => Sound = state;

    public void VibrationState(bool state) => Vibration = state;

    /// <summary>Stores "volume" and sets the global listener volume (0 to 1).</summary>
    public void SetVolume(float _volume)
    {
        StoredKeys.Volume.Set(Engine.Prefs, _volume);
        Engine.Audio.ListenerVolume = _volume;
    }

    /// <summary>Stops the playing tracks and fades track <paramref name="index"/> in from silence to 0.5.</summary>
    public void FadeInNewMusicPlayer(int index)
    {
        if (!Music)
        {
            return;
        }
        StopMusic();
        if (index < 0 || index >= _backGroundMusic.Count || SourceOf(_backGroundMusic[index]) is not { } track)
        {
            Engine.Log.Warning($"MusicController has no music track {index}.");
            return;
        }
        StartRoutine(FadeInNewMusic(track, 0.5f));
    }

    public void StopMusic()
    {
        foreach (var track in _backGroundMusic)
        {
            if (SourceOf(track) is { IsPlaying: true } source)
            {
                source.Stop();
            }
        }
    }

    /// <summary>
    /// Starts the source at volume 0 and raises it by 5 % of a frame's duration about every 0.05 s of game time
    /// until it reaches <paramref name="max"/>: the fade is faster at low frame rates and stalls while time is paused.
    /// </summary>
    public IEnumerator FadeInNewMusic(AudioSource source, float max)
    {
        if (!Music)
        {
            yield break;
        }
        source.Volume = 0f;
        source.Play();
        while (source.Volume < max)
        {
            source.Volume += Time.DeltaTime * 0.05f;
            yield return FadeStep;
        }
    }

    public void ClickSound() => PlayNow(_Click);

    public void ClickButton2() => PlayNow(_Click2);

    public void OpenUi() => PlayDelayed(_UIOpen);

    public void CloseUI() => PlayDelayed(_UIClose);

    public void Three() => PlayNow(_three);

    public void Two() => PlayNow(_two);

    public void One() => PlayNow(_one);

    public void Go() => PlayNow(_go);

    public void Achievement() => PlayNow(_Achievement);

    public void FinalRace() => PlayNow(_FinalRace);

    public void TakePhoto() => PlayNow(_photo);

    public void RewardCash() => PlayNow(_Reward);

    public void Repair() => PlayNow(_repair);

    public void LightsSwitch() => PlayDelayed(_Lights);

    public void Buy() => PlayNow(_buy);

    public void BuyFail() => PlayNow(_buyFail);

    public void SpawnCar() => PlayDelayed(_spawnCar);

    public void TyreSfx() => PlayNow(_tireSfx);

    public void WinSound() => PlayNow(_Win);

    /// <summary>The losing jingle, for a race finished below the podium.</summary>
    public void LoseSound() => PlayNow(_Lose);

    public void ApplauseSound() => PlayNow(_Applause);

    public void PaintCar() => PlayNow(_paint);

    public void ChangeRims() => PlayNow(_rims);

    public void Final() => PlayNow(_final);

    public void PowerOn() => PlayDelayed(_powerOn);

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            Engine.Destroy(SceneObject);
        }
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    private void PlayNow(SceneObject? effect)
    {
        if (Sound)
        {
            SourceOf(effect)?.Play();
        }
    }

    private void PlayDelayed(SceneObject? effect)
    {
        if (Sound)
        {
            SourceOf(effect)?.PlayDelayed(EffectDelay);
        }
    }

    // An unset or removed sound object is skipped: a missing effect never stops the game.
    private static AudioSource? SourceOf(SceneObject? holder) =>
        holder is { IsDestroyed: false, Scene: not null } ? holder.GetComponent<AudioSource>() : null;
}
