namespace Streetline.Scenes.Audio;

/// <summary>
/// Writes melodic phrases over a chord progression: chord tones on the beats, steps of the scale between them,
/// a line that wanders inside its range and comes to rest on a chord tone at the end.
/// </summary>
internal static class Melody
{
    /// <summary>
    /// One phrase, a bar per chord. Rhythms are sixteen characters: 'x' starts a note, '-' holds it, '.' rests.
    /// The last bar uses <paramref name="ending"/>. Passing a copy of the same generator with a different ending
    /// gives the same phrase with another close, the usual answer to a phrase.
    /// </summary>
    public static List<MelodyNote> Phrase(Rng rng, Harmony key, int[] chords, int firstBar, int low, int high,
        string[] rhythms, string ending, bool sevenths = false)
    {
        var notes = new List<MelodyNote>();
        var lowIndex = key.IndexNear(low);
        var highIndex = key.IndexNear(high);
        var current = (lowIndex + highIndex) / 2;
        for (var b = 0; b < chords.Length; b++)
        {
            var last = b == chords.Length - 1;
            var rhythm = last ? ending : rhythms[rng.Next(rhythms.Length)];
            var degree = chords[b];
            for (var s = 0; s < 16; s++)
            {
                if (rhythm[s] != 'x')
                {
                    continue;
                }
                var length = 1;
                while (s + length < 16 && rhythm[s + length] == '-')
                {
                    length++;
                }
                var strong = s % 4 == 0 || length >= 4;
                if (strong)
                {
                    current = NearestChordTone(current + rng.Next(3) - 1, degree, sevenths);
                }
                else
                {
                    // Mostly single steps, sometimes a skip; drift back towards the middle of the range.
                    var move = rng.Next(6) switch { 0 => -2, 1 or 2 => -1, 3 or 4 => 1, _ => 2 };
                    if (current + move < lowIndex + 1 || current + move > highIndex - 1)
                    {
                        move = -move;
                    }
                    current += move;
                }
                while (current < lowIndex)
                {
                    current += 2;
                }
                while (current > highIndex)
                {
                    current -= 2;
                }
                var velocity = (s % 4 == 0 ? 1f : 0.8f) * rng.Range(0.9f, 1f);
                notes.Add(new MelodyNote(firstBar + b, s, length, key.Note(current), velocity));
            }
        }
        // Rest on the chord's root where the phrase ends.
        if (notes.Count > 0)
        {
            var end = notes[^1];
            var rootIndex = current;
            while (!Harmony.InChord(rootIndex, chords[^1], false) || ((rootIndex - chords[^1]) % 7 + 7) % 7 != 0)
            {
                rootIndex--;
            }
            notes[^1] = end with { Midi = key.Note(rootIndex) };
        }
        return notes;
    }

    private static int NearestChordTone(int index, int degree, bool sevenths)
    {
        for (var d = 0; d < 7; d++)
        {
            if (Harmony.InChord(index + d, degree, sevenths))
            {
                return index + d;
            }
            if (Harmony.InChord(index - d, degree, sevenths))
            {
                return index - d;
            }
        }
        return index;
    }
}
