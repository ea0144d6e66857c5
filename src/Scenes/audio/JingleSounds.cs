using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>Short musical cues and money sounds.</summary>
internal static class JingleSounds
{
    /// <summary>A bright major arpeggio up to the octave, the last note held over a chord.</summary>
    public static AudioClip Win(string name, uint seed)
    {
        var s = new Sketch(1.5, seed);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Lead(s, i * 0.12, last ? 1.1 : 0.14, notes[i], 0.45f);
        }
        foreach (var n in new[] { 60, 64, 67 })
        {
            s.Tone(0.36, 1.1, Pitch.Hz(n), amp: 0.18f, wave: Wave.Saw, attack: 0.02, decay: 0.6, release: 0.2);
        }
        return s.Finish(name);
    }

    /// <summary>A slow descending minor line that sags at the end.</summary>
    public static AudioClip Lose(string name, uint seed)
    {
        var s = new Sketch(1.7, seed);
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.35, 0.33, Pitch.Hz(notes[i]), amp: 0.4f, wave: Wave.Saw, attack: 0.02, decay: 0.5, release: 0.05,
                vibratoHz: 5, vibratoDepth: 0.004);
        }
        s.Tone(1.05, 0.62, Pitch.Hz(64), Pitch.Hz(61), 0.45f, Wave.Saw, attack: 0.02, release: 0.25, glide: 0.6,
            vibratoHz: 6, vibratoDepth: 0.01);
        s.Tone(1.05, 0.62, Pitch.Hz(40), amp: 0.3f, wave: Wave.Triangle, attack: 0.02, release: 0.25);
        return s.Finish(name);
    }

    /// <summary>A big held fanfare chord with a shimmer on top.</summary>
    public static AudioClip Final(string name, uint seed)
    {
        var s = new Sketch(2.4, seed);
        foreach (var n in new[] { 48, 55, 60, 64, 67, 72 })
        {
            s.Tone(0, 2.3, Pitch.Hz(n), amp: 0.16f, wave: Wave.Saw, attack: 0.06, decay: 1.4, release: 0.4,
                vibratoHz: 5.5, vibratoDepth: 0.002);
        }
        for (var i = 0; i < 8; i++)
        {
            s.Bell(0.1 + i * 0.1, Pitch.Hz(84 + (i % 4) * 3), 0.12f, 0.4);
        }
        return s.Finish(name);
    }

    /// <summary>The race is over: "ta-ta-ta-taaa" on one note rising a fourth, with a drum hit on the last.</summary>
    public static AudioClip FinalRace(string name, uint seed)
    {
        var s = new Sketch(1.6, seed);
        for (var i = 0; i < 3; i++)
        {
            Lead(s, i * 0.13, 0.1, 74, 0.4f);
        }
        Lead(s, 0.39, 1.1, 79, 0.45f);
        Lead(s, 0.39, 1.1, 83, 0.25f);
        s.Tone(0.39, 0.4, 110, 45, 0.6f, attack: 0.001, decay: 0.15, release: 0.05, glide: 0.12);
        s.Noise(0.39, 0.5, 0.25f, FilterKind.HighPass, 6000, 0.7, attack: 0.001, decay: 0.25, release: 0.1);
        return s.Finish(name);
    }

    /// <summary>A quick sparkling run of bells up two octaves.</summary>
    public static AudioClip Achievement(string name, uint seed)
    {
        var s = new Sketch(1.3, seed);
        int[] notes = [76, 79, 83, 88, 91, 95];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Bell(i * 0.07, Pitch.Hz(notes[i]), 0.3f, 0.35, 1, 2.0, 3.0);
        }
        s.Noise(0.3, 0.9, 0.08f, FilterKind.HighPass, 8000, 0.7, attack: 0.1, decay: 0.3, release: 0.3);
        return s.Finish(name);
    }

    /// <summary>A crowd clapping: hundreds of short, randomly timed noise claps that swell and fade.</summary>
    public static AudioClip Applause(string name, uint seed)
    {
        const double length = 3.2;
        var s = new Sketch(length, seed);
        for (var i = 0; i < 420; i++)
        {
            var t = s.Random.Range(0, 2.9f);
            var swell = MathF.Sin(MathF.PI * (float)(t / 2.9));
            var hz = s.Random.Range(900, 2600);
            s.Noise(t, 0.03, 0.4f * (0.4f + 0.6f * swell) * s.Random.Range(0.5f, 1f), FilterKind.BandPass, hz, 1.2,
                attack: 0.0005, decay: 0.008, release: 0.005);
        }
        return s.Finish(name, 0.7f);
    }

    /// <summary>A till: the drawer's clunk, then the two-note ring and a little coin jingle.</summary>
    public static AudioClip Reward(string name, uint seed)
    {
        var s = new Sketch(1.6, seed);
        s.Tone(0, 0.12, 180, 90, 0.6f, attack: 0.001, decay: 0.04, release: 0.03);
        s.Noise(0, 0.06, 0.4f, FilterKind.BandPass, 1800, 1.5, attack: 0.0005, decay: 0.015, release: 0.02);
        s.Bell(0.08, 2637, 0.35f, 0.45, 1, 2.76, 5.4);
        s.Bell(0.2, 3520, 0.35f, 0.5, 1, 2.76, 5.4);
        for (var i = 0; i < 7; i++)
        {
            s.Bell(0.25 + i * 0.06 + s.Random.Range(0, 0.03f), s.Random.Range(4200, 6200), 0.12f, 0.08, 1, 1.6);
        }
        return s.Finish(name);
    }

    /// <summary>A coin: two quick square notes, the second a fourth up and ringing.</summary>
    public static AudioClip Buy(string name, uint seed)
    {
        var s = new Sketch(0.5, seed);
        s.Tone(0, 0.08, Pitch.Hz(83), amp: 0.4f, wave: Wave.Square, attack: 0.002, release: 0.01);
        s.Tone(0.08, 0.4, Pitch.Hz(88), amp: 0.4f, wave: Wave.Square, attack: 0.002, decay: 0.15, release: 0.05);
        return s.Finish(name, 0.45f);
    }

    /// <summary>A refusal: two low, rough buzzes.</summary>
    public static AudioClip BuyFail(string name, uint seed)
    {
        var s = new Sketch(0.55, seed);
        for (var i = 0; i < 2; i++)
        {
            s.Tone(i * 0.22, 0.18, 150, amp: 0.35f, wave: Wave.Square, attack: 0.003, release: 0.02);
            s.Tone(i * 0.22, 0.18, 157, amp: 0.35f, wave: Wave.Saw, attack: 0.003, release: 0.02);
        }
        return s.Finish(name, 0.6f);
    }

    /// <summary>A plucked lead note: square and saw a touch apart, so it sounds full.</summary>
    private static void Lead(Sketch s, double start, double length, int note, float amp)
    {
        var hz = Pitch.Hz(note);
        s.Tone(start, length, hz, amp: amp * 0.6f, wave: Wave.Square, attack: 0.003, decay: 0.4, release: 0.03);
        s.Tone(start, length, hz * 1.003, amp: amp * 0.4f, wave: Wave.Saw, attack: 0.003, decay: 0.4, release: 0.03);
    }
}
