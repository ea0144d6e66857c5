using BenchmarkDotNet.Attributes;
using Streetline.Platform.Audio;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;

namespace Streetline.Bench.Interface;

/// <summary>
/// What the interface, tweens and audio mixing cost per frame with the demo interface on screen: a whole engine
/// frame (two layouts, pointer handling, tweens, routines), and mixing a frame of sound for 32 sources.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmark
{
    private HeadlessHost _host = null!;
    private AudioMixer _mixer = null!;
    private float[] _audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(SceneCatalog.UiDemo);
        // The pointer rests over the level list, so hit tests and hover run every frame.
        _host.Script.Mouse(0, new System.Numerics.Vector2(1000f, 400f));
        _host.Run(30);

        var clip = new AudioClip("noise", [.. Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.05f) * 0.1f)]);
        for (int i = 0; i < 32; i++)
        {
            var source = _host.Engine.CreateObject($"sound{i}").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = i % 2;
            source.Pitch = 0.8f + i * 0.01f;
            source.Play();
        }
        _mixer = new AudioMixer();
        // One 60 Hz frame of stereo sound.
        _audio = new float[2 * 735];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EngineFrameWithInterface() => _host.Engine.Tick(1f / 60f);

    [Benchmark]
    public void LayoutOnly() => _host.Engine.Ui.Layout();

    [Benchmark]
    public void MixOneFrameOf32Sources()
    {
        _mixer.Sync(_host.Engine);
        _mixer.Mix(_audio);
    }
}
