/*
 * Checks that AudioCheck logs the playing sources when the A key is released, not while it is
 * held. Scripted key events are tied to frame numbers, so the frame counts matter.
 */
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Input;

namespace Streetline.Game.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class AudioCheckTests
{
    [Fact]
    public void Releasing_A_lists_the_playing_sources_then_the_separator()
    {
        using var rig = new MusicRig();
        rig.Host.Engine.CreateObject("Check").AddComponent<AudioCheck>();
        rig.Host.Script.Key(3, Key.A, true).Key(5, Key.A, false);
        rig.Host.Run(1);
        rig.Controller.Go();

        rig.Host.Run(4);
        // The key is already down by now; its release comes within the next two frames.
        Assert.DoesNotContain(AudioCheck.Separator, rig.Host.Memory.Messages(Platform.Logging.LogLevel.Info));
        rig.Host.Run(2);

        var lines = rig.Host.Memory.Messages(Platform.Logging.LogLevel.Info).ToList();
        Assert.Equal(["_go is playing _go", AudioCheck.Separator], lines);
    }
}
