namespace Streetline.Scenes.Tracks;

/// <summary>The showcase track file, built into the assembly so that it is there wherever the game runs.</summary>
public static class ShowcaseTrack
{
    /// <summary>The name the showcase goes by where a file name is expected.</summary>
    public const string FileName = "showcase.json";

    /// <summary>The text of the showcase track file.</summary>
    public static string ReadJson()
    {
        using var stream = typeof(ShowcaseTrack).Assembly.GetManifestResourceStream("Streetline.Scenes.Tracks.showcase.json")
            ?? throw new InvalidOperationException("The showcase track is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
