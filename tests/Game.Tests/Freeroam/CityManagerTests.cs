/*
 * Tests how CityManager turns a street from day to night and back. The constructor builds one
 * directional sun, one building whose material slot 1 is the window, and the manager, then runs a
 * frame so that the manager starts with its fields set. The tests call SwitchNow and step the host
 * frame by frame: the sun fades first, the window material is swapped after a short wait, and
 * IsDayNow changes at the end. The last test calls SetNight directly and needs no fade.
 */
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Freeroam;

public sealed class CityManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    private readonly Material _wall = new("Wall");
    private readonly Material _day = new("Windows day");
    private readonly Material _night = new("Windows night");
    private readonly Light _sun;
    private readonly MeshRenderer _building;
    private readonly CityManager _city;

    public CityManagerTests()
    {
        _sun = _host.Engine.CreateObject("Sun").AddComponent<Light>();
        _sun.Type = LightType.Directional;
        _sun.Intensity = 1f;
        _building = _host.Engine.CreateObject("Building").AddComponent<MeshRenderer>();
        _building.SharedMaterials = [_wall, _day, _wall];
        _city = _host.Engine.CreateObject("City Manager").AddComponent<CityManager>();
        _city.Materials = [_building];
        // MatPos pairs with Materials by index: entry 0 says that slot 1 of _building is the one
        // to swap, so the two _wall slots stay as they are.
        _city.MatPos = [1];
        _city.Day = _day;
        _city.Night = _night;
        _city.Sun = _sun;
        _host.Run(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Frames from the switch until the night material is in place.</summary>
    private int FramesUntil(Func<bool> done)
    {
        // Returns 0 if the condition already holds. The cap of 5000 frames makes a change that
        // does not come end in a failed assertion instead of an endless loop.
        int frames = 0;
        while (!done() && frames < 5000)
        {
            _host.Run(1);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Night_fades_a_full_sun_for_about_a_thousand_frames_then_waits_0_4_s_and_lights_only_the_window_slot()
    {
        _city.SwitchNow();
        Assert.True(_host.Memory.Contains("NOT DAY"));
        int faded = FramesUntil(() => _sun.Intensity <= 0f);
        Assert.InRange(faded, 998, 1001);
        Assert.Equal(0f, _sun.Intensity); // stops on 0, not a step below
        Assert.Same(_day, _building.SharedMaterials[1]);

        int waited = FramesUntil(() => _building.SharedMaterials[1] == _night);
        Assert.InRange(waited, 23, 26); // 0.4 s at 60 frames a second
        Assert.Equal([_wall, _night, _wall], _building.SharedMaterials);
        Assert.False(_city.IsDayNow);
        Assert.True(_host.Memory.Contains("Windows night on 1 renderer"));
    }

    [Fact]
    public void Day_brings_the_sun_back_to_its_start_intensity_and_puts_the_day_material_back()
    {
        _sun.Intensity = 0.6f;
        // _city has already run a frame with the sun at 1, so a new manager is started at 0.6 to
        // show that the fade returns to the intensity found at the start. At about 0.001 a frame,
        // 0.6 takes some 600 frames.
        var city = _host.Engine.CreateObject("Second manager").AddComponent<CityManager>();
        city.Materials = [_building];
        city.MatPos = [1];
        city.Day = _day;
        city.Night = _night;
        city.Sun = _sun;
        _host.Run(1);
        city.SwitchNow();
        FramesUntil(() => !city.IsDayNow);
        Assert.Equal(0f, _sun.Intensity);

        city.SwitchNow();
        Assert.True(_host.Memory.Contains("DAY"));
        int faded = FramesUntil(() => _sun.Intensity >= 0.6f);
        Assert.InRange(faded, 598, 601);
        Assert.Equal(0.6f, _sun.Intensity);
        FramesUntil(() => city.IsDayNow);
        Assert.Same(_day, _building.SharedMaterials[1]);
        Assert.True(_host.Memory.Contains("Windows day on 1 renderer"));
    }

    [Fact]
    public void A_second_switch_during_a_fade_goes_the_same_way_twice_as_fast()
    {
        _city.SwitchNow();
        _host.Run(100);
        _city.SwitchNow(); // still day: the state changes only at the end of a change
        Assert.Equal(2, _host.Memory.Entries.Count(e => e.Message == "NOT DAY"));
        // 100 frames at 0.001 leave about 0.9, and two running fades take 0.002 a frame, so about
        // 450 frames remain.
        int faded = FramesUntil(() => _sun.Intensity <= 0f);
        Assert.InRange(faded, 445, 452);
        FramesUntil(() => !_city.IsDayNow);
        _host.Run(60);
        Assert.Same(_night, _building.SharedMaterials[1]);
        Assert.Equal(0f, _sun.Intensity);
    }

    [Fact]
    public void Renderers_without_a_slot_or_destroyed_are_skipped()
    {
        var destroyed = _host.Engine.CreateObject("Gone").AddComponent<MeshRenderer>();
        _host.Engine.Destroy(destroyed.SceneObject);
        var unlisted = _host.Engine.CreateObject("No slot").AddComponent<MeshRenderer>();
        _host.Run(1);
        // MatPos still has one entry, so the renderers at index 1 and 2 have no slot, and the one
        // at 1 is destroyed as well.
        _city.Materials = [_building, destroyed, unlisted];
        _city.SetNight();
        Assert.Same(_night, _building.SharedMaterials[1]);
        Assert.Equal(0, unlisted.MaterialCount);
        Assert.False(_city.IsDayNow);
    }
}
