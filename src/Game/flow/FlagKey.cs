using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

/// <summary>
/// A presence flag: only whether the key exists is ever tested. It is stored as an integer whose value (0 or 1)
/// nobody reads, so a flag raised with 0 still counts as set.
/// </summary>
public sealed record FlagKey(string Name)
{
    public bool IsSet(PreferenceStore prefs) => prefs.HasKey(Name);

    public void Raise(PreferenceStore prefs, int value = 1) => prefs.SetInt(Name, value);

    /// <summary>Removes the flag; harmless when it is not set.</summary>
    public void Clear(PreferenceStore prefs) => prefs.DeleteKey(Name);

    public override string ToString() => Name;
}
