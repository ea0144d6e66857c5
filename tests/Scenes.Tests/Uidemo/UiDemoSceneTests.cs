/*
 * Loads the UI demo scene on a headless host and checks what a player would see: the notice, the
 * drawn controls and the reaction to a click. Each test gets its own host from LoadDemo, advances
 * it by frames or seconds, then finds objects by name.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.UI;
using Streetline.Scenes.Catalog;

namespace Streetline.Scenes.Tests.Uidemo;

public class UiDemoSceneTests
{
    /// <summary>
    /// Scenes are registered before one is loaded by name, and one frame is run. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static HeadlessHost LoadDemo()
    {
        var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(SceneCatalog.UiDemo);
        host.Run(1);
        return host;
    }

    [Fact]
    public void Notice_pops_in_and_the_controls_are_drawn()
    {
        using var host = LoadDemo();
        host.RunSeconds(1f);
        var notice = host.Engine.Find("Notice")!.GetComponent<TextLabel>()!;
        Assert.Equal(Vector3.One, notice.Transform.LocalScale);
        var drawn = host.Engine.Ui.DrawList.Select(d => d.Graphic.Name).ToList();
        Assert.Contains("StartButton", drawn);
        Assert.Contains("NameField", drawn);
        Assert.Contains("Notice", drawn);
    }

    [Fact]
    public void Clicking_start_shakes_the_notice_and_writes_the_status()
    {
        using var host = LoadDemo();
        var button = host.Engine.Find("StartButton")!.GetComponent<RectLayout>()!;
        host.Run(1);
        long frame = host.Engine.Time.FrameCount;
        // The click is scripted for the current frame number, so frames must run afterwards for it
        // to take effect.
        host.Script.Click(frame, button.ScreenRect.Center);
        host.Run(3);
        Assert.Equal("Start pressed 1x", host.Engine.Find("Status")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("RACE!", host.Engine.Find("Notice")!.GetComponent<TextLabel>()!.Text);
    }
}
