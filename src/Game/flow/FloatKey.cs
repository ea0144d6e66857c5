using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

/// <summary>A stored float: its exact key text and the default a read returns when the key is absent.</summary>
public sealed record FloatKey(string Name, float Default = 0f)
{
    public float Get(PreferenceStore prefs) => prefs.GetFloat(Name, Default);

    public void Set(PreferenceStore prefs, float value) => prefs.SetFloat(Name, value);

    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Name);

    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Name);

    public override string ToString() => Name;
}
