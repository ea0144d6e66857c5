using System.Text;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Garage;

/// <summary>
/// The number plates of a car. The player's car shows the stored "PlayerName" ("YOU" when none); a computer-driven
/// car shows a first name picked from <see cref="names"/>, which is also its name in the race rankings.
/// </summary>
public sealed class PlateHandler : Component
{
    /// <summary>Characters a plate holds; a longer name is cut to this.</summary>
    public const int MaxLength = 8;

    /// <summary>The plate texts of the car.</summary>
    public List<TextMesh> Texts = [];

    /// <summary>The car is driven by the computer.</summary>
    public bool IsAI;

    /// <summary>First names for computer-driven cars.</summary>
    public List<string> names = ["MARCO", "NADIA", "OSKAR", "LENA", "TOMAS", "IRIS", "FELIX", "MAYA", "HUGO", "SOFIA"];

    /// <summary>The name last put on the plate by <see cref="SetText"/>, <see cref="SaveAndApplyText"/> or an AI start.</summary>
    [NonSerialized] public string CurrentName = "";

    [NonSerialized] private Random? _random;

    /// <summary>
    /// The text a typed name becomes on a plate and in the store: upper case, printable characters only (letters,
    /// digits, punctuation and single spaces), no leading or trailing space, at most <see cref="MaxLength"/> long.
    /// </summary>
    public static string CleanName(string? typed)
    {
        var text = new StringBuilder(MaxLength);
        foreach (char c in (typed ?? "").ToUpperInvariant())
        {
            bool printable = c < 0x7F ? c >= 0x20 : (char.IsLetterOrDigit(c) || char.IsPunctuation(c));
            if (!printable || (c == ' ' && (text.Length == 0 || text[^1] == ' ')))
            {
                continue;
            }
            text.Append(c);
        }
        var clean = text.ToString().Trim();
        return clean.Length > MaxLength ? clean[..MaxLength].TrimEnd() : clean;
    }

    /// <summary>Puts <paramref name="text"/> on the first plate text.</summary>
    public void SetText(string text)
    {
        if (Texts.Count > 0)
        {
            Texts[0].Text = text;
        }
        CurrentName = text;
    }

    /// <summary>Puts a random list name on the first plate text; the stored name stays as it is.</summary>
    public void SaveAndApplyText()
    {
        string name = RandomName();
        if (Texts.Count > 0)
        {
            Texts[0].Text = name;
        }
        CurrentName = name;
    }

    protected override void Start()
    {
        if (IsAI)
        {
            foreach (var text in Texts)
            {
                string name = RandomName();
                text.Text = name;
                CurrentName = name;
            }
            return;
        }
        if (Texts.Count == 0)
        {
            Engine.Log.Error("FILL PLATE TEXT OBJECTS");
        }
        string stored = StoredKeys.PlayerNameOnPlates.Get(Engine.Prefs);
        foreach (var text in Texts)
        {
            text.Text = stored;
        }
    }

    private string RandomName()
    {
        if (names.Count == 0)
        {
            return "";
        }
        // Seeded by the run's seed, the car and where it starts, so copies of one model on a grid differ and a run
        // with the same seed and cars in the same places gives the same names.
        var at = Transform.Position;
        _random ??= Engine.Randomness.Create("plates", SceneObject.Name.Aggregate(17, (h, c) => h * 31 + c) ^ (int)(at.X * 10f) * 7919 ^ (int)(at.Z * 10f) * 104729);
        return names[_random.Next(names.Count)];
    }
}
