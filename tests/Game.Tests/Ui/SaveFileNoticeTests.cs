/*
 * Follows an unreadable save file to the message on screen. Three bytes are written in place of a
 * save, Profile.Load raises the damage notice, and the SaveFileNotice component moves it into the
 * canvas handler's notice text during the next frames.
 */
using Streetline.Game.Tests.Support;
using Streetline.Game.Ui;
using Streetline.Platform.Hosting;
using Streetline.Platform.UI;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Ui;

/// <summary>In the city the damage notice goes through the canvas's notice, once.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileNoticeTests : IDisposable
{
    private readonly ProfileFixture _profile = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _profile.Dispose();
    }

    [Fact]
    public void A_damaged_save_found_in_the_city_is_shown_once_in_the_notice()
    {
        var scene = _host.Engine.Scenes.ActiveScene;
        var canvas = UiFactory.CreateCanvas(scene, "HUD");
        var handler = scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
        handler.NotificationText = UiFactory.CreateText(canvas.Transform, "Notice", string.Empty);
        handler.SceneObject.AddComponent<SaveFileNotice>();
        File.WriteAllBytes(_profile.FilePath, [1, 2, 3]);

        Profile.Load();
        _host.Run(30);

        Assert.Equal(Profile.NotRestoredNotice, handler.NotificationText.Text);
        // Showing the notice clears the flag, which is what keeps later frames from showing it
        // again.
        Assert.False(Profile.HasDamageNotice);
        // Blanked by hand so that a repeat would be seen; with the old text left in place, a
        // second showing would look the same as none.
        handler.NotificationText.Text = "";
        _host.Run(30);
        Assert.Equal("", handler.NotificationText.Text);
    }
}
