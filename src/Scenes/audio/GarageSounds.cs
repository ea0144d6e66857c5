using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>Workshop sounds: spray paint, rims, wheel gun, camera, repair and a car rolling in.</summary>
internal static class GarageSounds
{
    /// <summary>A spray can: the ball rattles three times, then the hiss of the spray.</summary>
    public static AudioClip Paint(string name, uint seed)
    {
        var s = new Sketch(1.0, seed);
        for (var i = 0; i < 3; i++)
        {
            s.Bell(i * 0.07, 2900 + i * 150, 0.3f, 0.02, 1, 2.3);
        }
        s.Noise(0.24, 0.72, 0.6f, FilterKind.HighPass, 3500, 0.6, attack: 0.03, release: 0.12);
        s.Noise(0.24, 0.72, 0.3f, FilterKind.BandPass, 7000, 1.0, attack: 0.03, release: 0.12);
        return s.Finish(name, 0.6f);
    }

    /// <summary>A rim set down: a ringing metallic clank.</summary>
    public static AudioClip Rims(string name, uint seed)
    {
        var s = new Sketch(0.9, seed);
        s.Noise(0, 0.03, 0.5f, FilterKind.BandPass, 3000, 1, attack: 0.0005, decay: 0.006, release: 0.01);
        s.Bell(0, 610, 0.5f, 0.3, 1, 2.76, 5.40, 8.93);
        s.Bell(0.004, 947, 0.3f, 0.25, 1, 2.32, 4.25);
        return s.Finish(name);
    }

    /// <summary>An impact wrench: a fast rattle of hammer blows that winds up and stops.</summary>
    public static AudioClip TireSfx(string name, uint seed)
    {
        var s = new Sketch(0.75, seed);
        double t = 0;
        var rate = 28.0;
        while (t < 0.62)
        {
            s.Noise(t, 0.02, 0.5f, FilterKind.BandPass, 1400, 1.4, attack: 0.0005, decay: 0.005, release: 0.004);
            s.Tone(t, 0.02, 420, amp: 0.25f, wave: Wave.Square, attack: 0.0005, decay: 0.006, release: 0.004);
            t += 1 / rate;
            rate = Math.Min(rate * 1.06, 45);
        }
        s.Tone(0, 0.65, 1150, 1500, 0.12f, Wave.Saw, attack: 0.02, release: 0.05, glide: 0.3);
        return s.Finish(name, 0.7f);
    }

    /// <summary>A camera: the shutter's two clicks, then the flash charging with a rising whine.</summary>
    public static AudioClip Photo(string name, uint seed)
    {
        var s = new Sketch(0.7, seed);
        s.Tick(0, 0.8f, 4500);
        s.Noise(0, 0.03, 0.5f, FilterKind.BandPass, 2500, 2, attack: 0.0005, decay: 0.006, release: 0.01);
        s.Tick(0.065, 0.6f, 3200);
        s.Tone(0.12, 0.55, 1800, 7500, 0.1f, attack: 0.05, release: 0.1);
        return s.Finish(name, 0.7f);
    }

    /// <summary>A ratchet wound quickly, then two hammer taps on metal.</summary>
    public static AudioClip Repair(string name, uint seed)
    {
        var s = new Sketch(1.2, seed);
        for (var i = 0; i < 9; i++)
        {
            s.Tick(i * 0.045, 0.45f, 3000 + (i % 2) * 600);
        }
        s.Bell(0.55, 1230, 0.5f, 0.15, 1, 2.9, 4.7);
        s.Tone(0.55, 0.05, 160, 90, 0.5f, attack: 0.0005, decay: 0.015, release: 0.01);
        s.Bell(0.8, 1190, 0.55f, 0.2, 1, 2.9, 4.7);
        s.Tone(0.8, 0.05, 160, 90, 0.5f, attack: 0.0005, decay: 0.015, release: 0.01);
        return s.Finish(name);
    }

    /// <summary>A car rolls on stage: a rising whoosh and a soft low thud with a sparkle.</summary>
    public static AudioClip SpawnCar(string name, uint seed)
    {
        var s = new Sketch(1.0, seed);
        s.Noise(0, 0.55, 0.6f, FilterKind.BandPass, 300, 1.8, 3000, attack: 0.35, release: 0.08);
        s.Tone(0.5, 0.35, 90, 45, 0.8f, attack: 0.002, decay: 0.12, release: 0.1, glide: 0.2);
        s.Bell(0.52, 2093, 0.15f, 0.3);
        return s.Finish(name);
    }
}
