using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

/// <summary>A stored string: its exact key text and the default a read returns when the key is absent.</summary>
public sealed record StringKey(string Name, string Default = "")
{
    public string Get(PreferenceStore prefs) => prefs.GetString(Name, Default);

    public void Set(PreferenceStore prefs, string value) => prefs.SetString(Name, value);

    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Name);

    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Name);

    public override string ToString() => Name;
}
