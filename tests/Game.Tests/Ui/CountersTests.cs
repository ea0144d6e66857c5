/*
 * Checks how CanvasHandler turns drift and jump distances into label text, coins, reward popups
 * and praise notices. The constructor builds a canvas with both counters and both popups on a
 * headless host; each test then calls the handler and, where an effect takes time, advances the
 * host before looking. Coins live in static members of PlayerProfile, so a test that checks a
 * balance sets its own starting amount first.
 */
using System.Numerics;
using Streetline.Game.Tests.Support;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Ui;

[Collection(ProcessWideCollection.Name)]
public sealed class CountersTests : IDisposable
{
    private readonly ProfileFixture _profile = new();
    private readonly HeadlessHost _host = new();
    private readonly CanvasHandler _handler;

    public CountersTests()
    {
        var scene = _host.Engine.Scenes.ActiveScene;
        var canvas = UiFactory.CreateCanvas(scene, "HUD");
        _handler = scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
        _handler.Distance = Counter(canvas, "Drift");
        _handler.DistanceFly = Counter(canvas, "Jump");
        _handler.DriftReward = Popup(canvas, "Drift Reward");
        _handler.FlyReward = Popup(canvas, "Jump Reward");
        _handler.NotificationText = UiFactory.CreateText(canvas.Transform, "Notice", string.Empty);
        // The thresholds that the label test relies on: a drift of 5 or a jump of 2 writes
        // nothing, while 5.6 and 2.5 do.
        _handler.PrevDistance = 5f;
        _handler.PrevDistanceFly = 2f;
        _host.Run(1);
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation, so the host's components are gone before the
        // profile fixture they work with.
        _host.Dispose();
        _profile.Dispose();
    }

    /// <summary>
    /// The quotient is rounded, with ties going to the even number: 2.25 / 1.5 = 1.5 gives 2, 3.75
    /// / 1.5 = 2.5 also gives 2, and 5.25 / 1.5 = 3.5 gives 4. 20 / 1.5 = 13.33 gives 13. NaN has
    /// to pay 0 rather than reach the balance as a garbage integer.
    /// </summary>
    [Theory]
    [InlineData(30f, 20)]
    [InlineData(2.25f, 2)]
    [InlineData(3.75f, 2)]
    [InlineData(5.25f, 4)]
    [InlineData(20f, 13)]
    [InlineData(0.7f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_closed_counter_pays_distance_over_one_and_a_half_halves_to_even(float distance, int coins)
    {
        Assert.Equal(coins, CanvasHandler.RewardFor(distance));
    }

    /// <summary>
    /// 12.5 and 13.5 are both ties and go opposite ways, to 12 and 14, which rules out plain
    /// rounding up.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12m")]
    [InlineData(13.5f, "14m")]
    [InlineData(13.4f, "13m")]
    [InlineData(100f, "100m")]
    public void The_running_counter_shows_whole_metres_halves_to_even(float distance, string text)
    {
        Assert.Equal(text, CanvasHandler.CounterText(distance));
    }

    [Fact]
    public void Distances_at_or_under_the_threshold_leave_the_label_alone_and_longer_ones_write_it()
    {
        _handler.InitCounters();
        _handler.SetDriftDistance(5f);
        // Gives a scale animation time to show, had the call started one; the counter's frame must
        // still be at full size.
        _host.RunSeconds(0.3f);
        Assert.Equal(string.Empty, _handler.Distance!.Text);
        Assert.Equal(Vector3.One, _handler.Distance.Transform.Parent!.LocalScale);

        _handler.SetDriftDistance(5.6f);
        Assert.Equal("6m", _handler.Distance.Text);
        _handler.SetFlyDistance(2f);
        Assert.Equal(string.Empty, _handler.DistanceFly!.Text);
        _handler.SetFlyDistance(2.5f);
        // 2.5 is a tie and goes to the even 2.
        Assert.Equal("2m", _handler.DistanceFly.Text);
    }

    [Fact]
    public void Closing_a_drift_pays_the_profile_shows_the_popup_for_a_while_and_shrinks_the_counter()
    {
        Profile.PlayerCoins = 100;
        _handler.SetDriftDistance(30f);
        _host.RunSeconds(0.3f);

        _handler.DisableDrift(30f);
        // 30 / 1.5 = 20 coins on top of the 100 set above.
        Assert.Equal(120, Profile.PlayerCoins);
        Assert.True(_handler.DriftReward!.ActiveSelf);
        Assert.Equal("+20", _handler.DriftReward.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Text);
        // The text is cleared at once, but the frame shrinks over time, so its scale is read only
        // after another 0.4 s.
        Assert.Equal(string.Empty, _handler.Distance!.Text);
        _host.RunSeconds(0.4f);
        Assert.Equal(Vector3.Zero, _handler.Distance.Transform.Parent!.LocalScale);
        // The popup goes after 1.3 s of real time, even with the game's time stopped.
        _host.Engine.Time.TimeScale = 0f;
        // Together with the 0.4 s already run, this is 1.4 s after closing, just past the popup's
        // lifetime.
        _host.RunSeconds(1f);
        Assert.False(_handler.DriftReward.ActiveSelf);
        // Reading the profile back from disk shows that closing the drift also saved the coins,
        // not only raised the value in memory.
        Profile.Load();
        Assert.Equal(120, Profile.PlayerCoins);
    }

    [Fact]
    public void Closing_a_jump_pays_its_own_popup_and_a_tiny_slide_pays_nothing_and_shows_no_popup()
    {
        Profile.PlayerCoins = 0;
        _handler.DisableFly(15f);
        Assert.Equal(10, Profile.PlayerCoins);
        Assert.True(_handler.FlyReward!.ActiveSelf);
        Assert.False(_handler.DriftReward!.ActiveSelf);

        // 0.5 / 1.5 = 0.33 rounds to 0 coins, and a reward of zero opens no popup.
        _handler.DisableDrift(0.5f);
        Assert.Equal(10, Profile.PlayerCoins);
        Assert.False(_handler.DriftReward.ActiveSelf);
    }

    /// <summary>
    /// Both limits are exclusive, so exactly 20 for a drift and exactly 15 for a jump stay without
    /// praise. The 16 m jump would be too short as a drift, which shows that each kind is held to
    /// its own limit.
    /// </summary>
    [Theory]
    [InlineData(20f, false, false)]
    [InlineData(20.5f, false, true)]
    [InlineData(15f, true, false)]
    [InlineData(16f, true, true)]
    public void Only_a_drift_over_20_m_or_a_jump_over_15_m_gets_a_praise_notice(float distance, bool jump, bool praised)
    {
        if (jump)
        {
            _handler.DisableFly(distance);
        }
        else
        {
            _handler.DisableDrift(distance);
        }
        _host.RunSeconds(0.5f);
        var notice = _handler.NotificationText!.Text;
        Assert.Equal(praised, notice.Length > 0);
        if (praised)
        {
            Assert.EndsWith(jump ? CanvasHandler.FlyPraiseSuffix : CanvasHandler.DriftPraiseSuffix, notice, StringComparison.Ordinal);
            // The opening word may be any entry of TEXTS, so the test checks only that the notice
            // starts with one of them and ends with the right suffix.
            Assert.Contains(_handler.TEXTS, word => notice.StartsWith(word, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The label gets a frame of its own because the handler scales the label's parent; placed
    /// directly on the canvas, the whole canvas would be the parent.
    /// </summary>
    private static TextLabel Counter(Canvas canvas, string name)
    {
        var frame = UiFactory.CreateElement(canvas.Transform, name);
        return UiFactory.CreateText(frame.Transform, "Distance", string.Empty);
    }

    /// <summary>
    /// The amount label has to stay the first child, since the tests read it through GetChild(0).
    /// The popup starts inactive, so finding it active proves that the handler opened it.
    /// </summary>
    private static SceneObject Popup(Canvas canvas, string name)
    {
        var popup = UiFactory.CreateElement(canvas.Transform, name);
        UiFactory.CreateText(popup.Transform, "Amount", string.Empty);
        popup.SceneObject.SetActive(false);
        return popup.SceneObject;
    }
}
