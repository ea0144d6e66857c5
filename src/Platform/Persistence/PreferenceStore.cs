using System.Globalization;
using System.Text.Json;
using Streetline.Platform.Logging;

namespace Streetline.Platform.Persistence;

/// <summary>
/// The persistent key/value store of 32-bit integers, 32-bit floats and strings. Keys are case-sensitive; a key holds
/// one type, and reading it as another type gives the default. Changes are written to prefs.json in the data folder
/// atomically, batched: the engine flushes at the end of every frame in which something changed, and on shutdown.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The longest string value kept, in characters. The game stores names and short hand-over texts; a longer value
    /// is refused when set and ignored when loaded, so a damaged or planted file cannot fill memory through one key.
    /// </summary>
    public const int MaxStringLength = 4096;

    /// <summary>A prefs.json larger than this is damage and is not read: no set of keys within the bounds comes near it.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DataFolder? _folder;
    private readonly Log? _log;
    private bool _writeFailing;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by prefs.json in <paramref name="folder"/>; loads the file now.</summary>
    public PreferenceStore(DataFolder folder, Log log)
    {
        _folder = folder;
        _log = log;
        Load();
    }

    /// <summary>True when a change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a string of at most <see cref="MaxStringLength"/> characters; a longer one is refused with a warning.</summary>
    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        if (value.Length > MaxStringLength)
        {
            _log?.Warning($"\"{key}\" was not stored: its value is {value.Length} characters, more than {MaxStringLength}.");
            return;
        }
        Set(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var value) && value is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes now. A failure is logged once, not at every frame that tries again, until a write
    /// succeeds; the values stay in memory and dirty.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }
        if (_folder is null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            _folder.WriteAtomically(FileName, Write);
            IsDirty = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                _log?.Info($"{FileName} is written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log?.Warning($"Could not write {FileName}: {e.Message}. Settings are kept for this run only until it can be written.");
            }
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        IsDirty = true;
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        WriteSection(json, "int", _values.Where(p => p.Value is int));
        WriteSection(json, "float", _values.Where(p => p.Value is float));
        WriteSection(json, "string", _values.Where(p => p.Value is string));
        json.WriteEndObject();
    }

    private static void WriteSection(Utf8JsonWriter json, string name, IEnumerable<KeyValuePair<string, object>> entries)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    json.WriteNumber(key, i);
                    break;
                case float f when float.IsFinite(f):
                    json.WriteNumber(key, f);
                    break;
                case float f:
                    // JSON has no infinities or NaN; keep them as text so they survive a restart.
                    json.WriteString(key, f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case string s:
                    json.WriteString(key, s);
                    break;
            }
        }
        json.WriteEndObject();
    }

    private void Load()
    {
        if (_folder is null || !_folder.Exists(FileName))
        {
            return;
        }
        try
        {
            using var stream = _folder.OpenRead(FileName);
            if (stream.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"the file is {stream.Length} bytes");
            }
            using var document = JsonDocument.Parse(stream);
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not an object");
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"'{section.Name}' is not an object");
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (TryReadValue(section.Name, entry.Value, out var value))
                    {
                        loaded[entry.Name] = value;
                    }
                    else
                    {
                        // One bad value costs only its own key, not every other stored key with it.
                        _log?.Warning($"{FileName}: \"{entry.Name}\" is not a readable {section.Name} and was ignored.");
                    }
                }
            }
            foreach (var (key, value) in loaded)
            {
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            _values.Clear();
            _log?.Warning($"{FileName} is damaged or unreadable and was ignored; starting with no stored keys ({e.Message}).");
        }
    }

    private static bool TryReadValue(string section, JsonElement element, out object value)
    {
        value = 0;
        if (section is not ("int" or "float" or "string"))
        {
            throw new InvalidDataException($"unknown section '{section}'");
        }
        try
        {
            value = ReadValue(section, element);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or InvalidDataException)
        {
            return false;
        }
    }

    private static object ReadValue(string section, JsonElement value) => section switch
    {
        "int" => value.GetInt32(),
        "float" => value.ValueKind == JsonValueKind.String
            ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : value.GetSingle(),
        "string" => value.GetString() is { } text
            ? text.Length <= MaxStringLength ? text : throw new InvalidDataException("a string value is too long")
            : throw new InvalidDataException("a string value is null"),
        _ => throw new InvalidDataException($"unknown section '{section}'"),
    };
}
