using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>Clicks, panel sounds, switches and the race countdown.</summary>
internal static class InterfaceSounds
{
    public static AudioClip Click(string name, uint seed)
    {
        var s = new Sketch(0.06, seed);
        s.Noise(0, 0.01, 0.9f, FilterKind.BandPass, 3800, 2, attack: 0.0002, decay: 0.0015, release: 0.002);
        s.Tone(0, 0.04, 1900, 1500, 0.5f, attack: 0.0003, decay: 0.006, release: 0.005);
        return s.Finish(name, 0.7f);
    }

    /// <summary>A rounder wooden knock, lower than the main click.</summary>
    public static AudioClip Click2(string name, uint seed)
    {
        var s = new Sketch(0.12, seed);
        s.Tone(0, 0.1, 820, 760, 0.7f, Wave.Triangle, attack: 0.0005, decay: 0.018, release: 0.01);
        s.Tone(0, 0.05, 1640, amp: 0.2f, attack: 0.0005, decay: 0.008, release: 0.01);
        s.Noise(0, 0.008, 0.4f, FilterKind.BandPass, 1200, 2, attack: 0.0002, decay: 0.002, release: 0.002);
        return s.Finish(name, 0.7f);
    }

    /// <summary>An upward swish with a bright rising blip.</summary>
    public static AudioClip UIOpen(string name, uint seed)
    {
        var s = new Sketch(0.25, seed);
        s.Noise(0, 0.2, 0.35f, FilterKind.BandPass, 800, 2.5, 5000, attack: 0.06, release: 0.08);
        s.Tone(0.02, 0.16, 500, 1100, 0.45f, Wave.Triangle, attack: 0.01, decay: 0.09, release: 0.04);
        s.Tone(0.09, 0.12, 1100, amp: 0.2f, attack: 0.005, decay: 0.04, release: 0.03);
        return s.Finish(name, 0.6f);
    }

    /// <summary>The mirror of opening: a downward swish and falling blip.</summary>
    public static AudioClip UIClose(string name, uint seed)
    {
        var s = new Sketch(0.22, seed);
        s.Noise(0, 0.18, 0.35f, FilterKind.BandPass, 4500, 2.5, 700, attack: 0.01, decay: 0.08, release: 0.06);
        s.Tone(0, 0.16, 1000, 420, 0.45f, Wave.Triangle, attack: 0.005, decay: 0.07, release: 0.04);
        return s.Finish(name, 0.6f);
    }

    /// <summary>A heavy rocker switch: a low clack followed by a relay tick.</summary>
    public static AudioClip Lights(string name, uint seed)
    {
        var s = new Sketch(0.2, seed);
        s.Tone(0, 0.07, 240, 180, 0.8f, Wave.Sine, attack: 0.0005, decay: 0.015, release: 0.01);
        s.Noise(0, 0.02, 0.6f, FilterKind.BandPass, 2200, 1.2, attack: 0.0002, decay: 0.003, release: 0.004);
        s.Tick(0.075, 0.35f, 5200);
        return s.Finish(name, 0.7f);
    }

    /// <summary>A power-up: a hum that rises and brightens, ending in a chime.</summary>
    public static AudioClip PowerOn(string name, uint seed)
    {
        var s = new Sketch(0.9, seed);
        s.Tone(0, 0.6, 70, 280, 0.35f, Wave.Saw, attack: 0.05, release: 0.1, glide: 0.55);
        s.Tone(0, 0.6, 140, 560, 0.25f, Wave.Square, attack: 0.08, release: 0.1, glide: 0.55);
        s.Tone(0.5, 0.4, Pitch.Hz(84), amp: 0.35f, attack: 0.003, decay: 0.12, release: 0.05);
        s.Tone(0.5, 0.4, Pitch.Hz(91), amp: 0.2f, attack: 0.003, decay: 0.1, release: 0.05);
        return s.Finish(name, 0.7f);
    }

    /// <summary>Countdown beeps rise through a major triad: 3, 2 and 1 are short, go is long and doubled.</summary>
    public static AudioClip Countdown(string name, uint seed)
    {
        var note = name switch
        {
            SoundNames.Three => 81,
            SoundNames.Two => 85,
            SoundNames.One => 88,
            _ => 93,
        };
        var go = name == SoundNames.Go;
        var s = new Sketch(go ? 0.9 : 0.32, seed);
        var length = go ? 0.85 : 0.26;
        s.Tone(0, length, Pitch.Hz(note), amp: 0.5f, wave: Wave.Square, attack: 0.003, decay: go ? 0.5 : 0, release: 0.04);
        s.Tone(0, length, Pitch.Hz(note), amp: 0.3f, attack: 0.003, decay: go ? 0.6 : 0, release: 0.04);
        if (go)
        {
            s.Tone(0, length, Pitch.Hz(note - 12), amp: 0.35f, wave: Wave.Saw, attack: 0.003, decay: 0.4, release: 0.05);
            s.Tone(0, length, Pitch.Hz(note + 7), amp: 0.2f, wave: Wave.Square, attack: 0.003, decay: 0.35, release: 0.05);
        }
        // Square beeps are dense: a lower peak keeps them about as loud as the other effects.
        return s.Finish(name, 0.45f);
    }
}
