/*
 * Loads a small city scene in a headless host and checks how StartGameCinema begins the game: with
 * the intro, with a race, or plainly. Run sets the chosen preference flags, builds the scene
 * around the component, steps the host and returns what happened as an Outcome. One test compares
 * that outcome for each flag combination; the other follows the intro to its end, by time and by
 * key.
 */
using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;

namespace Streetline.Game.Tests.Flow;

public sealed class StartGameCinemaTests
{
    /// <summary>The city's hand-over flags, read by the intro when the city wakes.</summary>
    public enum Start
    {
        Intro,
        AutoStart,
        Restart,
        AutoStartAndRestart,
    }

    /// <summary>
    /// FadeWithRace has three states: null means that Fade was not called, otherwise it holds the
    /// argument of the last call.
    /// </summary>
    private sealed record Outcome(bool IntroPlays, bool RaceStarted, bool RestartKept, bool? FadeWithRace);

    private static Outcome Run(Start start, HeadlessHost host)
    {
        var prefs = host.Engine.Prefs;
        if (start is Start.AutoStart or Start.AutoStartAndRestart)
        {
            // The value is 0 on purpose: the flag counts by being present, so a check for a
            // nonzero value would miss it.
            prefs.SetInt("AutoStart", 0);
        }
        if (start is Start.Restart or Start.AutoStartAndRestart)
        {
            prefs.SetInt("IsRestart", 0);
        }
        bool raced = false;
        bool? fade = null;
        StartGameCinema? cinema = null;
        host.Engine.Scenes.Register("city", new DelegateSceneBuilder(scene =>
        {
            var bars = scene.CreateObject("Bars");
            bars.SetActive(false);
            var camera = scene.CreateObject("Intro Camera");
            camera.SetActive(false);
            var controls = scene.CreateObject("Controls");
            var holder = scene.CreateObject("Cinema");
            // The holder stays inactive while the component is added and its fields are filled,
            // and is switched on last, so the component does not wake with its references and
            // callbacks still missing.
            holder.SetActive(false);
            cinema = holder.AddComponent<StartGameCinema>();
            cinema.CinematicBars = bars;
            cinema.IntroCamera = camera;
            cinema.DriveControls = controls;
            cinema.StartRace = _ => raced = true;
            cinema.Fade = race => fade = race;
            holder.SetActive(true);
        }));
        host.Engine.Scenes.LoadScene("city");
        // The builder fills in the cinema variable and the callbacks set the race and fade
        // results, so the outcome can be read only after the scene has been loaded and stepped.
        host.Run(2);
        // Whether IsRestart is still stored shows which branch ran: a plain restart removes it,
        // while an auto-start leaves it in place.
        return new Outcome(cinema!.IsIntroPlaying, raced, prefs.HasKey("IsRestart"), fade);
    }

    /// <summary>
    /// The expected values are, in order: intro playing, race started, restart flag kept, and the
    /// fade argument. The intro row expects null because it does not fade at all.
    /// </summary>
    [Theory]
    [InlineData(Start.Intro, true, false, false, null)]
    [InlineData(Start.AutoStart, false, true, false, true)]
    [InlineData(Start.Restart, false, false, false, false)]
    // A restart from the pause panel while a race auto-starts still starts the race: "AutoStart" is tested first.
    [InlineData(Start.AutoStartAndRestart, false, true, true, true)]
    public void The_hand_over_flags_choose_between_the_intro_a_race_and_a_plain_start(Start start, bool intro, bool race, bool restartKept, bool? fadeWithRace)
    {
        using var host = new HeadlessHost();
        var outcome = Run(start, host);
        Assert.Equal(new Outcome(intro, race, restartKept, fadeWithRace), outcome);
        Assert.Contains("Check if AutoStart", host.Memory.Messages(Platform.Logging.LogLevel.Info));
        // Quitting in the city leads to the garage next time.
        Assert.Equal(1, host.Engine.Prefs.GetInt("NextScene", 0));
    }

    [Fact]
    public void The_intro_ends_by_itself_after_its_flight_or_at_once_on_a_key()
    {
        using var host = new HeadlessHost();
        Assert.True(Run(Start.Intro, host).IntroPlays);
        // Run returns just the outcome, so the component is looked up in the scene again.
        var cinema = host.Engine.FindObjectOfType<StartGameCinema>()!;
        // Passes both when the lookup finds nothing and when it finds an inactive object, so it
        // does not depend on how Find treats inactive objects.
        Assert.False(host.Engine.Find("Controls") is { ActiveSelf: true });
        // The 0.2 seconds on top keep the check off the exact moment at which the flight ends.
        host.RunSeconds(StartGameCinema.FlightSeconds + 0.2f);
        Assert.True(cinema.HasGameStarted);
        Assert.NotNull(host.Engine.Find("Controls"));

        using var impatient = new HeadlessHost();
        // The key press has to be in the script before Run starts stepping the host. Run takes 2
        // steps and the call after it 10 more, with no wait for FlightSeconds.
        impatient.Script.Key(10, Platform.Input.Key.Space, true);
        Run(Start.Intro, impatient);
        impatient.Run(10);
        Assert.True(impatient.Engine.FindObjectOfType<StartGameCinema>()!.HasGameStarted);
    }
}
