/*
 * Covers MusicController's one-shot effects, its fading background tracks, the sound, music and
 * volume settings, and its survival across scene loads. MusicRig gives each effect field a
 * one-second clip and adds three looping tracks, so a test can ask which sources sound and how
 * loud a track is. Effects and music have separate switches. Results depend on frames: delays and
 * fade steps advance only as the host runs, at 60 frames per second unless the rig is told
 * otherwise.
 */
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Scenes;

namespace Streetline.Game.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class MusicControllerTests : IDisposable
{
    private readonly MusicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("ClickSound", "_Click", false)]
    [InlineData("ClickButton2", "_Click2", false)]
    [InlineData("OpenUi", "_UIOpen", true)]
    [InlineData("CloseUI", "_UIClose", true)]
    [InlineData("Three", "_three", false)]
    [InlineData("Two", "_two", false)]
    [InlineData("One", "_one", false)]
    [InlineData("Go", "_go", false)]
    [InlineData("Achievement", "_Achievement", false)]
    [InlineData("FinalRace", "_FinalRace", false)]
    [InlineData("TakePhoto", "_photo", false)]
    [InlineData("RewardCash", "_Reward", false)]
    [InlineData("Repair", "_repair", false)]
    [InlineData("LightsSwitch", "_Lights", true)]
    [InlineData("Buy", "_buy", false)]
    [InlineData("BuyFail", "_buyFail", false)]
    [InlineData("SpawnCar", "_spawnCar", true)]
    [InlineData("TyreSfx", "_tireSfx", false)]
    [InlineData("WinSound", "_Win", false)]
    [InlineData("LoseSound", "_Lose", false)]
    [InlineData("ApplauseSound", "_Applause", false)]
    [InlineData("PaintCar", "_paint", false)]
    [InlineData("ChangeRims", "_rims", false)]
    [InlineData("Final", "_final", false)]
    [InlineData("PowerOn", "_powerOn", true)]
    public void Each_effect_plays_its_own_source_at_once_or_a_tenth_of_a_second_later(string operation, string field, bool delayed)
    {
        _rig.Host.Run(1);
        var source = _rig.Source(field);

        // Operations are called by name, so renaming a public method of the controller breaks its
        // row only at run time.
        typeof(MusicController).GetMethod(operation)!.Invoke(_rig.Controller, null);

        // A source waiting out its delay counts as sounding too, so this holds for both kinds of
        // effect and shows that no other effect started.
        Assert.Equal([field], _rig.Sounding);
        Assert.Equal(delayed, source.IsDelayed);
        // Five frames are 0.083 s, still inside the 0.1 s delay; two more make 0.117 s, just past
        // it.
        _rig.Host.Run(5);
        Assert.Equal(delayed, source.IsDelayed);
        _rig.Host.Run(2);
        Assert.False(source.IsDelayed);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void An_effect_asked_for_while_playing_restarts_it()
    {
        _rig.Host.Run(1);
        _rig.Controller.Buy();
        // Half a second into the one-second clip, so the sound is still playing when it is asked
        // for again.
        _rig.Host.Run(30);
        var source = _rig.Source("_buy");
        Assert.True(source.PlaybackTime > 0.4f);

        _rig.Controller.Buy();

        Assert.Equal(0f, source.PlaybackTime);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void With_sound_off_no_effect_plays_but_music_still_fades_in()
    {
        _rig.Host.Run(1);
        _rig.Controller.SoundState(false);

        foreach (var operation in new[] { "ClickSound", "OpenUi", "Go", "Buy", "PowerOn" })
        {
            // One delayed effect or more is included, so both ways of starting a sound are checked
            // against the switch.
            typeof(MusicController).GetMethod(operation)!.Invoke(_rig.Controller, null);
        }
        _rig.Controller.FadeInNewMusicPlayer(1);
        _rig.Host.RunSeconds(1f);

        Assert.Empty(_rig.Sounding);
        Assert.True(_rig.Track(1).IsPlaying);
        // After one second the fade has only just begun; the lower bound proves that it moved from
        // silence.
        Assert.InRange(_rig.Track(1).Volume, 0.001f, 0.5f);
    }

    [Fact]
    public void Switching_from_track_2_to_track_0_stops_2_at_once_and_fades_0_in_from_silence()
    {
        _rig.Host.Run(1);
        _rig.Controller.FadeInNewMusicPlayer(2);
        _rig.Host.RunSeconds(2f);
        Assert.True(_rig.Track(2).IsPlaying);

        _rig.Controller.FadeInNewMusicPlayer(0);

        Assert.False(_rig.Track(2).IsPlaying);
        Assert.True(_rig.Track(0).IsPlaying);
        // The first step is applied within the call itself: 1/60 s times 0.05 is about 0.00083.
        Assert.Equal(1f / 60f * 0.05f, _rig.Track(0).Volume, 6);
        _rig.Host.RunSeconds(10f);
        // Steps come every three or four frames at this rate, so ten seconds hold 150 to 200 of
        // them, or a volume of roughly 0.125 to 0.167.
        Assert.InRange(_rig.Track(0).Volume, 0.1f, 0.2f);
        Assert.False(_rig.Track(2).IsPlaying);
    }

    // Each step adds 5 % of one frame's duration about every 0.05 s, so the fade runs faster at low frame rates.
    [Theory]
    [InlineData(1f / 20f, true)]
    [InlineData(1f / 60f, false)]
    public void The_fade_reaches_half_volume_in_ten_seconds_only_at_low_frame_rates(float frameTime, bool reached)
    {
        // The frame time is fixed when a host is built, so each row needs its own rig.
        using var rig = new MusicRig(frameTime);
        rig.Host.Run(1);

        rig.Controller.FadeInNewMusicPlayer(0);
        rig.Host.RunSeconds(10.2f);

        // At 20 frames per second a step adds 0.0025, and 200 steps give 0.5. At 60 it adds a
        // third of that, so the volume is still near 0.17 at most.
        Assert.Equal(reached, rig.Track(0).Volume >= 0.5f);
        Assert.True(rig.Track(0).Volume < 0.51f);
    }

    [Fact]
    public void The_fade_stalls_while_game_time_is_paused()
    {
        _rig.Host.Run(1);
        _rig.Controller.FadeInNewMusicPlayer(0);
        float start = _rig.Track(0).Volume;

        // The host keeps running frames, but with game time at a standstill the volume gains
        // nothing.
        _rig.Host.Engine.Time.TimeScale = 0f;
        _rig.Host.RunSeconds(3f);

        Assert.Equal(start, _rig.Track(0).Volume);
    }

    [Fact]
    public void With_music_off_a_new_track_does_not_start_and_the_current_one_plays_on()
    {
        _rig.Host.Run(1);
        _rig.Controller.FadeInNewMusicPlayer(0);
        _rig.Host.RunSeconds(1f);
        float volume = _rig.Track(0).Volume;

        _rig.Controller.Music = false;
        // With music off this call must neither start track 2 nor stop track 0, unlike a normal
        // switch, which silences the old track at once.
        _rig.Controller.FadeInNewMusicPlayer(2);
        _rig.Host.Run(1);

        Assert.True(_rig.Track(0).IsPlaying);
        Assert.False(_rig.Track(2).IsPlaying);
        Assert.Equal(volume, _rig.Track(0).Volume);
    }

    [Fact]
    public void SetVolume_stores_it_and_sets_the_listener_volume()
    {
        _rig.Controller.SetVolume(0.25f);

        // The fallback of -1 cannot be mistaken for a stored volume, so a missing key would fail
        // the check.
        Assert.Equal(0.25f, _rig.Host.Engine.Prefs.GetFloat("volume", -1f));
        Assert.Equal(0.25f, _rig.Host.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void The_first_controller_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        var engine = _rig.Host.Engine;
        // The new scene builds its own controller, as a scene that carries one would, which forces
        // the clash between the two.
        engine.Scenes.Register(1, "Garage", new DelegateSceneBuilder(scene => scene.CreateObject("Music copy").AddComponent<MusicController>()));
        _rig.Host.Run(1);
        // Marks the first controller with a changed setting and a running track, so the checks
        // show that its state was kept, not just its reference.
        _rig.Controller.Sound = false;
        _rig.Controller.FadeInNewMusicPlayer(2);

        engine.Scenes.LoadScene(1);
        _rig.Host.Run(2);

        Assert.Same(_rig.Controller, MusicController.Instance);
        Assert.False(_rig.Controller.Sound);
        Assert.True(_rig.Track(2).IsPlaying);
        Assert.Single(engine.FindObjectsOfType<MusicController>());
    }
}
