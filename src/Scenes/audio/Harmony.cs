namespace Streetline.Scenes.Audio;

/// <summary>A key: a root note and a seven-note scale. Scale indices count scale steps from the root, any octave.</summary>
internal sealed class Harmony
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    public Harmony(int root, int[] scale)
    {
        Root = root;
        Scale = scale;
    }

    public int Root { get; }

    public int[] Scale { get; }

    /// <summary>MIDI note of a scale index (0 is the root, 7 the root an octave up, -1 the step below the root).</summary>
    public int Note(int index)
    {
        var octave = (int)Math.Floor(index / 7.0);
        return Root + 12 * octave + Scale[index - 7 * octave];
    }

    /// <summary>The scale index whose note is closest to <paramref name="midi"/>.</summary>
    public int IndexNear(int midi)
    {
        var best = 0;
        for (var i = -28; i < 42; i++)
        {
            if (Math.Abs(Note(i) - midi) < Math.Abs(Note(best) - midi))
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>True when the scale index is a tone of the chord built on <paramref name="degree"/> (a triad, or a seventh chord).</summary>
    public static bool InChord(int index, int degree, bool seventh)
    {
        var step = ((index - degree) % 7 + 7) % 7;
        return step is 0 or 2 or 4 || (seventh && step == 6);
    }

    /// <summary>The chord on <paramref name="degree"/> voiced inside [low, high): each tone in the one octave that fits.</summary>
    public int[] Voicing(int degree, int low, bool seventh = false)
    {
        var steps = seventh ? new[] { 0, 2, 4, 6 } : new[] { 0, 2, 4 };
        var notes = new int[steps.Length];
        for (var k = 0; k < steps.Length; k++)
        {
            var n = Note(degree + steps[k]);
            while (n < low)
            {
                n += 12;
            }
            while (n >= low + 12)
            {
                n -= 12;
            }
            notes[k] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The chord's root in the octave starting at <paramref name="low"/>.</summary>
    public int RootIn(int degree, int low)
    {
        var n = Note(degree);
        while (n < low)
        {
            n += 12;
        }
        while (n >= low + 12)
        {
            n -= 12;
        }
        return n;
    }
}
