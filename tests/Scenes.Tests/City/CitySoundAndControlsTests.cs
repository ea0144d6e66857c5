/*
 * Checks the city's music and effects, and that the one MusicController lives on when the scene is
 * loaded again. LoadCity prepares a host whose city is past its opening fade, and its caller owns
 * that host and must dispose it. The test then reads the controller's fields by reflection, plays
 * a click and reloads the city on the same engine.
 */
using System.Reflection;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Traffic;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

[Slow(14)]
public sealed class CitySoundAndControlsTests
{
    /// <summary>A city loaded and run two frames; <paramref name="before"/> prepares the engine first (stored keys).</summary>
    internal static HeadlessHost LoadCity(Action<Engine>? before = null)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        // As after a restart: no intro, so the car drives (and sounds) at once.
        host.Engine.Prefs.SetInt("IsRestart", 0);
        // Runs after the restart key is set, so it can replace that key, and before the load, so
        // that the scene starts with its changes.
        before?.Invoke(host.Engine);
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        // The restart's fade covers the screen (and takes the pointer) until it has cleared.
        for (int i = 0; i < 600 && Game.Ui.CanvasHandler.Instance?.Transition is { SceneObject.ActiveSelf: true }; i++)
        {
            // At most 600 frames of 0.02 s, 12 s in all, are spent waiting. A missing canvas or
            // transition ends the wait at once.
            host.Run(1);
        }
        return host;
    }

    [Fact]
    public void The_city_plays_a_city_track_every_effect_has_its_clip_and_the_controller_outlives_a_reload()
    {
        using var host = LoadCity();
        var engine = host.Engine;
        var music = MusicController.Instance!;
        Assert.Same(engine, music.SceneObject.Engine);
        // Belonging to the persistent scene is what carries the controller through LoadScene. The
        // engine check above rules out an Instance left behind by another host.
        Assert.Same(engine.PersistentScene, music.SceneObject.Scene);

        // A new public SceneObject field changes the count of 25 and needs a clip of its own name,
        // without leading underscores and in any case: _Click needs "Click".
        var fields = typeof(MusicController).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SceneObject)).ToList();
        Assert.Equal(25, fields.Count);
        Assert.All(fields, f =>
        {
            var clip = ((SceneObject?)f.GetValue(music))?.GetComponent<AudioSource>()?.Clip;
            Assert.True(string.Equals(clip?.Name, f.Name.TrimStart('_'), StringComparison.OrdinalIgnoreCase), $"{f.Name} carries {clip?.Name ?? "nothing"}");
        });
        var tracks = music._backGroundMusic.Select(t => t.GetComponent<AudioSource>()!).ToList();
        Assert.Equal(["MusicCityA", "MusicCityB", "MusicGarage"], tracks.Select(t => t.Clip!.Name));
        // Which of the two city tracks plays is left open; the test needs exactly one.
        Assert.Single(tracks.Take(2), t => t.IsPlaying);
        Assert.False(tracks[2].IsPlaying);
        Assert.All(tracks, t => Assert.True(t.Loop));

        var click = music._Click!.GetComponent<AudioSource>()!;
        int plays = click.PlayCount;
        music.ClickSound();
        Assert.True(click.IsPlaying);
        Assert.Equal(plays + 1, click.PlayCount);

        var playing = tracks.First(t => t.IsPlaying);
        engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        Assert.Same(music, MusicController.Instance);
        Assert.Single(engine.FindObjectsOfType<MusicController>());
        // The list dates from before the reload and still holds, because the controller is the
        // same object. It counts the garage track too.
        Assert.True(tracks.Count(t => t.IsPlaying) == 1, "one city track plays after the reload");
        Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }
}
