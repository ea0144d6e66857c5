namespace Streetline.Scenes.Circuit;

/// <summary>The circuit raced by default, a track file built into the assembly.</summary>
public static class CircuitTrack
{
    /// <summary>The name it goes by where a file name is expected.</summary>
    public const string FileName = "circuit.json";

    public static string ReadJson()
    {
        using var stream = typeof(CircuitTrack).Assembly.GetManifestResourceStream("Streetline.Scenes.Circuit.circuit.json")
            ?? throw new InvalidOperationException("The circuit track is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
