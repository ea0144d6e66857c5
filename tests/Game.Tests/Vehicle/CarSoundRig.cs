/*
 * Sets up a car with engine and tyre sounds so that tests can drive it and read what is playing.
 * The constructor builds the ground, the car, the named clips and the listener, then lets the
 * scene settle. Tests advance time through Seconds or Drive, both counting in the host's 0.01 s
 * frames, and look sources up by clip name.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Tests.Vehicle;

/// <summary>A car on a flat ground with engine and tyre sounds, heard by a listener that follows it at a given offset.</summary>
internal sealed class CarSoundRig : IDisposable
{
    public CarSoundRig(Vector3? listenerOffset = null)
    {
        Host = new HeadlessHost(frameTime: 0.01f);
        var ground = Host.Engine.CreateObject("Ground").AddComponent<BoxCollider>();
        // Half the 1 m thickness below zero, which puts the road surface at y = 0.
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(3000f, 1f, 3000f);
        Car = VehicleBuilder.CreateCar(Host.Engine, "Car", Vector3.Zero, Quaternion.Identity);
        // The car starts silent, so a test decides when the engine is started.
        Car.EngineRunning = false;
        Engine = Car.SceneObject.AddComponent<EngineSound>();
        Engine.LowAccelClip = Clip("LowAccel");
        Engine.LowDecelClip = Clip("LowDecel");
        Engine.HighAccelClip = Clip("HighAccel");
        Engine.HighDecelClip = Clip("HighDecel");
        Engine.StartClip = Clip("Starter");
        Squeal = Car.SceneObject.AddComponent<TyreSquealSound>();
        Squeal.Clip = Clip("Squeal");
        Listener = Host.Engine.CreateObject("Listener");
        Listener.AddComponent<AudioListener>();
        ListenerOffset = listenerOffset ?? new Vector3(0f, 2f, -6f);
        // Added after the car and the listener exist and before the first frame runs, since its
        // update reads both.
        Host.Engine.CreateObject("Follow").AddComponent<Follow>().Rig = this;
        // Fifty frames for the car to settle on its wheels and the listener to take its place
        // before a test measures anything.
        Seconds(0.5f);
    }

    public HeadlessHost Host { get; }

    public VehicleController Car { get; }

    public EngineSound Engine { get; }

    public TyreSquealSound Squeal { get; }

    public SceneObject Listener { get; }

    /// <summary>
    /// Read anew in each frame, so a test can move the listener while the car drives.
    /// </summary>
    public Vector3 ListenerOffset { get; set; }

    /// <summary>Names of the engine recordings playing now.</summary>
    public IEnumerable<string> Playing => Engine.Sources.Where(s => s is { IsPlaying: true }).Select(s => s!.Clip!.Name);

    /// <summary>Names of the engine recordings heard now (playing above silence).</summary>
    public IEnumerable<string> Audible => Engine.Sources.Where(s => s is { IsPlaying: true } && s.Volume >= EngineSound.SilentVolume).Select(s => s!.Clip!.Name);

    /// <summary>
    /// Entries of Sources, and their clips, may be null; they are passed over, and an unknown name
    /// gives null.
    /// </summary>
    public AudioSource? Source(string clip) => Engine.Sources.FirstOrDefault(s => s?.Clip?.Name == clip);

    /// <summary>
    /// A missing or stopped source counts as 0, whatever volume it was last set to.
    /// </summary>
    public float VolumeOf(string clip) => Source(clip) is { IsPlaying: true } s ? s.Volume : 0f;

    /// <summary>
    /// The divisor has to match the host's frame time. Rounding keeps a quotient that falls just
    /// short of a whole number from losing a frame: 0.5 s is 50 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.Run((int)MathF.Round(seconds / 0.01f));

    public void Drive(float vertical, float seconds, float steer = 0f, bool handbrake = false)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.01f); i++)
        {
            Car.SetDriverInput(vertical, steer, handbrake);
            Host.Run(1);
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// The samples are all zero; clips differ only by name, which is what the lookups go by.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[400], sampleRate: 100);

    /// <summary>Keeps the listener at the rig's offset from the car, as a chase camera would.</summary>
    private sealed class Follow : Component
    {
        public CarSoundRig? Rig;

        /// <summary>
        /// Runs after the ordinary updates, so the listener is placed by where the car is once they
        /// are done.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Rig is not null)
            {
                Rig.Listener.Transform.Position = Rig.Car.Transform.Position + Rig.ListenerOffset;
            }
        }
    }
}
