using System.Reflection;
using Streetline.Game.Services;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Game.Tests.Support;

/// <summary>A music controller whose every sound field and three music tracks carry their own audio source.</summary>
public sealed class MusicRig : IDisposable
{
    public MusicRig(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Object = Host.Engine.CreateObject("Music");
        Controller = Object.AddComponent<MusicController>();
        foreach (var field in SoundFields)
        {
            field.SetValue(Controller, SoundObject(field.Name, 1f));
        }
        for (int i = 0; i < 3; i++)
        {
            Controller._backGroundMusic.Add(SoundObject($"Track{i}", 600f, loop: true));
        }
    }

    /// <summary>The single-source sound fields, in declared order.</summary>
    public static FieldInfo[] SoundFields { get; } =
        [.. typeof(MusicController).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SceneObject))];

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public MusicController Controller { get; }

    public AudioSource Source(string field) =>
        ((SceneObject)typeof(MusicController).GetField(field)!.GetValue(Controller)!).GetComponent<AudioSource>()!;

    public AudioSource Track(int index) => Controller._backGroundMusic[index].GetComponent<AudioSource>()!;

    /// <summary>Fields whose source is playing or waiting to play.</summary>
    public IEnumerable<string> Sounding => SoundFields.Where(f => Source(f.Name).IsPlaying).Select(f => f.Name);

    public void Dispose() => Host.Dispose();

    private SceneObject SoundObject(string name, float seconds, bool loop = false)
    {
        var obj = Host.Engine.CreateObject(name, Object.Transform);
        var source = obj.AddComponent<AudioSource>();
        // A low sample rate keeps long clips small; only their length matters here.
        source.Clip = new AudioClip(name, new float[(int)(100 * seconds)], sampleRate: 100);
        source.Loop = loop;
        return obj;
    }
}
