/*
 * Composes each track in the same order: create an Arrangement, write the melody phrases, walk the
 * bars, add the melodies, then call Finish for the clip. Inside the bar loop the chord comes from
 * a four-bar progression and the choice of parts from the section the bar falls in. All parts meet
 * in the Arrangement, placed by bar and by step, with 16 steps to a bar. Phrase start bars and
 * section tests are separate numbers that must agree, so moving a section means changing both.
 * PlayLine and Shift serve all three songs.
 */
using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// The three background tracks, each a loop of whole bars of at least a minute: two driving tracks for the city
/// and a relaxed one for the garage.
/// </summary>
internal static class Songs
{
    /// <summary>120 bpm in A minor, 32 bars (64 s): Am F C G, four-on-the-floor, arpeggios and a saw lead.</summary>
    public static AudioClip CityA(string name, uint seed)
    {
        var a = new Arrangement(120, 32, seed);
        var key = new Harmony(57, Harmony.Minor);
        // Zero-based scale degrees, one per bar: in A minor 0, 5, 2, 6 are A, F, C and G.
        int[] progression = [0, 5, 2, 6];
        var drums = new DrumKit(a, seed);
        string[] rhythms = ["x-x-x---x-x-x---", "x---x-x-x---x-..", "x-.x-.x-x---x---", "..x-x-x-x---x-x-"];
        string[] chorusRhythms = ["x-x-x-x-x---x-x-", "x--x--x-x-x-x---", "x-x-x---x-xx-x--"];
        // Verse and chorus draw from separate generators, so changing the verse phrases leaves the
        // chorus notes alone. The two phrases within a pair share one generator, so their order
        // matters.
        var verseRng = new Rng(seed ^ 0xA1);
        var chorusRng = new Rng(seed ^ 0xB2);
        var verse = Melody.Phrase(verseRng, key, progression, 4, 64, 79, rhythms, "x-------x-------");
        var verse2 = Melody.Phrase(verseRng, key, progression, 8, 64, 79, rhythms, "x---x---x-------");
        var chorus = Melody.Phrase(chorusRng, key, progression, 12, 69, 84, chorusRhythms, "x-x-x-----------");
        var chorus2 = Melody.Phrase(chorusRng, key, progression, 16, 69, 84, chorusRhythms, "x-------x---x---");
        var lead = new List<MelodyNote>();
        lead.AddRange(verse);
        lead.AddRange(verse2);
        lead.AddRange(chorus);
        lead.AddRange(chorus2);
        // The chorus pair written for bars 12 and 16 returns at 24 and 28, after the break.
        lead.AddRange(Shift(chorus, 12));
        lead.AddRange(Shift(chorus2, 12));
        // Verse from bar 4 moved to bar 20, where the break starts. It stays out of the lead list
        // because it is played softer, with its own gain and send.
        var breakdown = Shift(verse, 16);

        for (var bar = 0; bar < a.Bars; bar++)
        {
            var degree = progression[bar % 4];
            // Sections: intro 0-3, verse 4-11, chorus 12-19, break 20-23, chorus 24-31. In the
            // pattern below, "and" binds tighter than "or".
            var intro = bar < 4;
            var chorusBar = bar is >= 12 and < 20 or >= 24;
            var breakBar = bar is >= 20 and < 24;
            var chord = key.Voicing(degree, 57);
            // The key holds the degree because that is all that changes the pad's sound here.
            // Anything else that varies inside the factory would have to go into the key too.
            a.Note(bar, 0, a.Segment($"pad{degree}", () => Instruments.Pad(Hz(chord), a.Seconds(16), 1300)), 0.3f, 0f, 0.15f);
            if (!intro && !breakBar)
            {
                var root = key.RootIn(degree, 33);
                var bass = a.Segment($"bass{root}", () => Instruments.Bass(Pitch.Hz(root), a.Seconds(2) * 0.9));
                var octave = a.Segment($"bass{root + 12}", () => Instruments.Bass(Pitch.Hz(root + 12), a.Seconds(2) * 0.9));
                for (var s = 0; s < 16; s += 2)
                {
                    // Eighth notes, with steps 6 and 14 jumping up an octave.
                    a.Note(bar, s, s % 8 == 6 ? octave : bass, 0.42f);
                }
            }
            if (intro || breakBar || chorusBar)
            {
                var arp = key.Voicing(degree, 69);
                int[] order = [0, 1, 2, 1];
                for (var s = 0; s < 16; s++)
                {
                    // Runs up and down the chord. In the second half of the bar its third note
                    // rises an octave: step 10 gives order[2] = 2, so arp[2] + 12, and step 14
                    // does the same.
                    var n = arp[order[s % 4]] + (s >= 8 && s % 4 == 2 ? 12 : 0);
                    var pluck = a.Segment($"pluck{n}", () => Instruments.Pluck(Pitch.Hz(n), a.Seconds(1)));
                    a.Note(bar, s, pluck, s % 4 == 0 ? 0.13f : 0.09f, s % 2 == 0 ? -0.4f : 0.4f, 0.35f);
                }
            }
            if (!breakBar)
            {
                a.Hits(bar, "X...x...X...x...", drums.Kick, 0.85f);
            }
            if (intro)
            {
                a.Hits(bar, "..x...x...x...x.", drums.Hat, 0.16f, 0.2f);
                // Leaves before the snare, clap and fuller hats; pad, arpeggio and kick are
                // already placed for this bar.
                continue;
            }
            if (breakBar)
            {
                // Bar 23 is the last of the break, so its snare fills up and gets louder to lead
                // into the chorus at bar 24.
                a.Hits(bar, bar == 23 ? "x.x.x.x.xxxxXXXX" : "....x.......x...", drums.Snare, bar == 23 ? 0.35f : 0.25f, 0f, 0.2f);
                a.Hits(bar, "x.x.x.x.x.x.x.x.", drums.Hat, 0.1f, 0.2f);
                continue;
            }
            // The fill falls on bars 7, 15 and 31; bar 23 also matches but has already left
            // through the break branch.
            a.Hits(bar, bar % 8 == 7 ? "....X.......X.oX" : "....X.......X...", drums.Snare, 0.4f, 0f, 0.15f);
            if (chorusBar)
            {
                a.Hits(bar, "....x.......x...", drums.Clap, 0.3f, -0.15f, 0.2f);
                a.Hits(bar, "..x...x...x...x.", drums.OpenHat, 0.12f, 0.25f);
                a.Hits(bar, "xoxoxoxoxoxoxoxo", drums.Hat, 0.18f, 0.2f);
            }
            else
            {
                a.Hits(bar, "x.x.x.x.x.x.x.x.", drums.Hat, 0.2f, 0.2f);
            }
        }
        PlayLine(a, lead, 0.3f, soft: false, pan: 0f, send: 0.3f);
        PlayLine(a, breakdown, 0.22f, soft: true, pan: 0.1f, send: 0.45f);
        return a.Finish(name, 3, 0.35f);
    }

    /// <summary>
    /// 128 bpm in E minor, 32 bars (60 s): Em C D Bm, a deep pulsing bass, off-beat electric piano stabs, a soft
    /// high lead and bright cymbals, so it stands apart from the first city track's pads and saw lead.
    /// </summary>
    public static AudioClip CityB(string name, uint seed)
    {
        var a = new Arrangement(128, 32, seed);
        var key = new Harmony(52, Harmony.Minor);
        // Degrees of E minor: 0, 5, 6, 4 are E, C, D and B.
        int[] progression = [0, 5, 6, 4];
        var drums = new DrumKit(a, seed, bright: 1.6f);
        string[] rhythms = ["x---x---x-x-x---", "x-x---x-x---x-x-", "x-----x-x-x-x---", "x---x-x---x-x---"];
        string[] chorusRhythms = ["x-x-x-x-x-x-x---", "xx-x-x-xx-x-x---", "x-xx-x-xx---x-x-"];
        var aRng = new Rng(seed ^ 0xC3);
        var bRng = new Rng(seed ^ 0xD4);
        var partA = Melody.Phrase(aRng, key, progression, 8, 62, 76, rhythms, "x-------x-------");
        var partA2 = Melody.Phrase(aRng, key, progression, 12, 62, 76, rhythms, "x---x-----------");
        var partB = Melody.Phrase(bRng, key, progression, 16, 67, 81, chorusRhythms, "x-x-x---x-------");
        var partB2 = Melody.Phrase(bRng, key, progression, 20, 67, 81, chorusRhythms, "x---------------");
        var lead = new List<MelodyNote>();
        lead.AddRange(partA);
        lead.AddRange(partA2);
        lead.AddRange(partB);
        lead.AddRange(partB2);
        lead.AddRange(Shift(partB, 12));
        // Part A from bar 8 moved to bar 24, filling the four break bars in which the lead rests.
        var echoLine = Shift(partA, 16);

        for (var bar = 0; bar < a.Bars; bar++)
        {
            var degree = progression[bar % 4];
            // Sections: intro 0-7, part A 8-15, chorus 16-23, break 24-27, chorus 28-31.
            var intro = bar < 8;
            var breakBar = bar is >= 24 and < 28;
            var chorusBar = bar is >= 16 and < 24 or >= 28;
            var chord = key.Voicing(degree, 59);
            // Electric piano stabs on the off-beats pump against the kick.
            var stab = a.Segment($"stab{degree}", () => Instruments.Keys(Hz(chord), a.Seconds(1) * 0.8));
            for (var s = 2; s < 16; s += 4)
            {
                a.Note(bar, s, stab, 0.3f, s % 8 == 2 ? -0.25f : 0.25f, 0.25f);
            }
            var root = key.RootIn(degree, 28);
            var low = a.Segment($"bass{root}", () => Instruments.Bass(Pitch.Hz(root), a.Seconds(1) * 0.8, 0.25f));
            var high = a.Segment($"bass{root + 12}", () => Instruments.Bass(Pitch.Hz(root + 12), a.Seconds(1) * 0.8, 0.25f));
            // The pulse stops for bars 24-26 and returns in bar 27, one bar ahead of the chorus.
            if (!breakBar || bar == 27)
            {
                for (var s = 0; s < 16; s++)
                {
                    a.Note(bar, s, s % 2 == 0 ? low : high, s % 4 == 0 ? 0.42f : 0.32f);
                }
            }
            else
            {
                // One held note of 14 steps replaces the pulse. It needs its own key because
                // "bass" plus the root already names the short note.
                a.Note(bar, 0, a.Segment($"longbass{root}", () => Instruments.Bass(Pitch.Hz(root), a.Seconds(14), 0.3f)), 0.42f);
            }
            if (!intro)
            {
                var arp = key.Voicing(degree, 71);
                for (var s = 0; s < 16; s += 2)
                {
                    // Cycles through the chord and restarts each bar, an octave up from step 8.
                    // With three notes, step 8 gives index 4 % 3 = 1, so the second half does not
                    // begin on the first note.
                    var n = arp[(s / 2) % arp.Length] + (s >= 8 ? 12 : 0);
                    var pluck = a.Segment($"pluck{n}", () => Instruments.Pluck(Pitch.Hz(n), a.Seconds(2)));
                    a.Note(bar, s, pluck, 0.1f, s % 4 == 0 ? 0.5f : -0.5f, 0.4f);
                }
            }
            if (breakBar)
            {
                a.Hits(bar, "X...............", drums.Kick, 0.8f);
                a.Hits(bar, bar == 27 ? "........x.x.xxXX" : "........X.......", drums.Snare, 0.45f, 0f, 0.35f);
                a.Hits(bar, "x.x.x.x.x.x.x.x.", drums.Hat, 0.1f, -0.2f);
                continue;
            }
            // The drums build up: two kicks a bar for bars 0-3, then the fuller pattern, with the
            // snare joining at bar 4.
            a.Hits(bar, intro && bar < 4 ? "X.......X......." : "X.....x.X.....x.", drums.Kick, 0.85f);
            a.Hits(bar, intro ? "xxxxxxxxxxxxxxxx" : "xoxxxoxxxoxxxoxx", drums.Hat, intro ? 0.11f : 0.16f, -0.2f);
            if (bar >= 4)
            {
                a.Hits(bar, bar % 4 == 3 ? "....X.......X.XX" : "....X.......X...", drums.Snare, 0.4f, 0f, 0.3f);
            }
            if (chorusBar)
            {
                a.Hits(bar, "..x...x...x...x.", drums.OpenHat, 0.12f, 0.3f);
                a.Hits(bar, "....x.......x...", drums.Clap, 0.25f, 0.2f, 0.3f);
            }
        }
        // Raises the lead an octave above the pitches it was written in, while the echo line keeps
        // the written pitch.
        PlayLine(a, Shift(lead, 0).Select(n => n with { Midi = n.Midi + 12 }).ToList(), 0.3f, soft: true, pan: 0.05f, send: 0.4f);
        PlayLine(a, echoLine, 0.2f, soft: true, pan: -0.2f, send: 0.5f);
        return a.Finish(name, 3, 0.4f);
    }

    /// <summary>96 bpm in F major, 24 bars (60 s): Fmaj7 Dm7 Gm7 C7 on electric piano, swung hats, a soft lead.</summary>
    public static AudioClip Garage(string name, uint seed)
    {
        var a = new Arrangement(96, 24, seed);
        var key = new Harmony(53, Harmony.Major);
        int[] progression = [0, 5, 1, 4];
        var drums = new DrumKit(a, seed, bright: 0.35f);
        string[] rhythms = ["x-----x-x-------", "x---x---x-x-x---", "..x-x---x-----x-", "x-x-x-------x---"];
        var aRng = new Rng(seed ^ 0xE5);
        var bRng = new Rng(seed ^ 0xF6);
        var partA = Melody.Phrase(aRng, key, progression, 4, 65, 79, rhythms, "x-----------....", sevenths: true);
        var partA2 = Melody.Phrase(aRng, key, progression, 8, 65, 79, rhythms, "x---x-----------", sevenths: true);
        var partB = Melody.Phrase(bRng, key, progression, 12, 69, 84, rhythms, "x-x-x-----------", sevenths: true);
        var partB2 = Melody.Phrase(bRng, key, progression, 16, 69, 84, rhythms, "x---------------", sevenths: true);
        var lead = new List<MelodyNote>();
        lead.AddRange(partA);
        lead.AddRange(partA2);
        lead.AddRange(partB);
        lead.AddRange(partB2);
        lead.AddRange(Shift(partA, 16));
        // Delay in steps added to off-beat notes: at 96 bpm a step is 0.156 s, so 0.35 is about 55
        // ms. The hats get the same value, to stay with the keys and bass.
        const double swing = 0.35;

        for (var bar = 0; bar < a.Bars; bar++)
        {
            var degree = progression[bar % 4];
            var chord = key.Voicing(degree, 57, seventh: true);
            var hit = a.Segment($"keys{degree}", () => Instruments.Keys(Hz(chord), a.Seconds(6)));
            var stab = a.Segment($"keystab{degree}", () => Instruments.Keys(Hz(chord), a.Seconds(2)));
            a.Note(bar, 0, hit, 0.4f, -0.15f, 0.3f);
            a.Note(bar, 6 + swing, stab, 0.25f, 0.15f, 0.3f);
            // Six steps from 10.35 end at 16.35, slightly past the bar line.
            a.Note(bar, 10 + swing, hit, 0.3f, -0.15f, 0.3f);
            var root = key.RootIn(degree, 36);
            // Seven semitones is a perfect fifth, which stays in F major for degrees 0, 5, 1 and
            // 4. On degree 6 it would leave the scale.
            var fifth = root + 7;
            var rootNote = a.Segment($"bass{root}", () => Instruments.Bass(Pitch.Hz(root), a.Seconds(5), 0.2f));
            // Shorter than the root note at the same pitch, hence the separate "bassp" key. Root
            // and fifth can share "bass" because their length and settings match.
            var pickup = a.Segment($"bassp{root}", () => Instruments.Bass(Pitch.Hz(root), a.Seconds(1), 0.2f));
            var fifthNote = a.Segment($"bass{fifth}", () => Instruments.Bass(Pitch.Hz(fifth), a.Seconds(5), 0.2f));
            a.Note(bar, 0, rootNote, 0.5f);
            a.Note(bar, 6 + swing, pickup, 0.35f);
            a.Note(bar, 8, fifthNote, 0.45f);
            a.Note(bar, 14 + swing, pickup, 0.3f);
            a.Hits(bar, bar % 2 == 0 ? "X.........x....." : "X......x..x.....", drums.Kick, 0.75f);
            if (bar >= 2)
            {
                a.Hits(bar, bar % 4 == 3 ? "....X.......X..o" : "....X.......X...", drums.Snare, 0.3f, 0f, 0.25f);
            }
            a.Hits(bar, "x.o.x.o.x.o.x.ox", drums.Hat, 0.18f, 0.25f, 0f, swing);
            if (bar % 4 == 3)
            {
                a.Hits(bar, "..............x.", drums.OpenHat, 0.1f, 0.3f, 0f, swing);
            }
        }
        PlayLine(a, lead, 0.32f, soft: true, pan: 0.05f, send: 0.35f);
        return a.Finish(name, 3, 0.3f);
    }

    /// <summary>
    /// Plays a melody at the bars and steps its notes carry, so it does not depend on the bar loop.
    /// </summary>
    private static void PlayLine(Arrangement a, List<MelodyNote> line, float gain, bool soft, float pan, float send)
    {
        foreach (var note in line)
        {
            // Sounds 92% of the written length to part neighbouring notes: 4 steps at 120 bpm
            // become 0.46 s instead of 0.5 s.
            var seconds = a.Seconds(note.Length) * 0.92;
            // The key covers tone, pitch and length. Velocity is left out because it only scales
            // the gain below, so loud and quiet notes can share a segment.
            var segment = a.Segment($"lead{soft}{note.Midi}/{note.Length}", () => Instruments.Lead(Pitch.Hz(note.Midi), seconds, soft));
            a.Note(note.Bar, note.Step, segment, gain * note.Velocity, pan, send);
        }
    }

    /// <summary>
    /// Copies the notes, so the source phrase can still be used at its own place. Shifts should be
    /// multiples of four bars, or the melody lands on other chords than it was written over.
    /// </summary>
    private static List<MelodyNote> Shift(List<MelodyNote> line, int bars) =>
        line.Select(n => n with { Bar = n.Bar + bars }).ToList();

    private static double[] Hz(int[] notes) => notes.Select(n => Pitch.Hz(n)).ToArray();
}
