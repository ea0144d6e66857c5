using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

/// <summary>A stored integer: its exact key text and the default a read returns when the key is absent.</summary>
public sealed record IntKey(string Name, int Default = 0)
{
    public int Get(PreferenceStore prefs) => prefs.GetInt(Name, Default);

    public void Set(PreferenceStore prefs, int value) => prefs.SetInt(Name, value);

    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Name);

    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Name);

    /// <summary>Counters: reads with default 0, adds 1 and writes the sum back. Returns the new value.</summary>
    public int Increment(PreferenceStore prefs)
    {
        int next = prefs.GetInt(Name, 0) + 1;
        prefs.SetInt(Name, next);
        return next;
    }

    /// <summary>Switches: writes 0 when the value read is 1, else 1. Returns the new value.</summary>
    public int Toggle(PreferenceStore prefs)
    {
        int next = Get(prefs) == 1 ? 0 : 1;
        prefs.SetInt(Name, next);
        return next;
    }

    public override string ToString() => Name;
}
