/*
 * Turns JSON elements into checked values and stops at the first bad one by throwing a
 * TrackFileException that carries its path. The constructor vets the keys once. After that the
 * typed readers look their field up through Element, give back the caller's fallback (or null, or
 * no items) when it is missing, and check its kind before its value when it is there. JSON null
 * counts as present, so these readers refuse it instead of falling back. Float and Vector3 share
 * ReadFloat, and a nested object is read by wrapping its element and path in a new instance.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Streetline.Scenes.Tracks;

/// <summary>
/// One JSON object of a track file, read field by field with explicit checks. Construction refuses anything but an
/// object, repeated keys and keys outside the allowed set, so a misspelt field is reported rather than ignored.
/// Every reader names the field by its JSON path when it refuses a value.
/// </summary>
internal sealed class JsonFields
{
    // Coordinates and lengths beyond this are mistakes, and would only make the path sampler run for ever.
    public const float MaxMagnitude = 100_000f;

    /// <summary>
    /// A view into the JsonDocument it came from, so it can be read only until that document is
    /// disposed, unless the element was cloned first, as is done for TrackEdit.
    /// </summary>
    private readonly JsonElement _element;

    public JsonFields(JsonElement element, string path, params string[] allowed)
    {
        // Set before the checks, because Child builds the paths in their messages from it.
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw TrackFileException.At(path, $"expected an object, found {Describe(element)}");
        }
        // EnumerateObject yields a repeated key each time it occurs, while TryGetProperty would
        // quietly settle on one of them, so repeats have to be caught here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string at = Child(property.Name);
            if (!seen.Add(property.Name))
            {
                throw TrackFileException.At(at, "the field is given twice");
            }
            // The match is exact and case-sensitive: "Length" is refused where "length" is
            // allowed.
            if (System.Array.IndexOf(allowed, property.Name) < 0)
            {
                throw TrackFileException.At(at, "unknown field");
            }
        }
        _element = element;
    }

    public string Path { get; }

    /// <summary>
    /// True for a JSON null as well, which lets CurveReader tell a template set to null from one
    /// left out.
    /// </summary>
    public bool Has(string key) => _element.TryGetProperty(key, out _);

    public string Child(string key) => $"{Path}.{key}";

    public static string Item(string path, int index) => $"{path}[{index.ToString(CultureInfo.InvariantCulture)}]";

    public JsonElement? Element(string key) => _element.TryGetProperty(key, out var value) ? value : null;

    /// <summary>
    /// Hands the key back so that the call nests inside a reader, as in
    /// f.String(f.Require("name")). It tests presence only: a JSON null gets past it and is refused
    /// by the typed reader.
    /// </summary>
    public string Require(string key) =>
        Has(key) ? key : throw TrackFileException.At(Child(key), "the field is required");

    /// <summary>
    /// Both bounds are inclusive and apply to the file's value only; the fallback is returned
    /// unchecked.
    /// </summary>
    public float Float(string key, float fallback, float min = -MaxMagnitude, float max = MaxMagnitude) =>
        Element(key) is { } value ? ReadFloat(value, Child(key), min, max) : fallback;

    public int Int(string key, int fallback, int min, int max)
    {
        if (Element(key) is not { } value)
        {
            return fallback;
        }
        string at = Child(key);
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw TrackFileException.At(at, $"expected a whole number, found {Describe(value)}");
        }
        // Fails for a fraction such as 1.5 and for a number beyond 32 bits such as 3000000000, so
        // neither is rounded or wrapped.
        if (!value.TryGetInt32(out int result))
        {
            throw TrackFileException.At(at, "expected a whole number");
        }
        if (result < min || result > max)
        {
            throw TrackFileException.At(at, $"must be from {min} to {max}, not {result}");
        }
        return result;
    }

    public bool Bool(string key, bool fallback)
    {
        if (Element(key) is not { } value)
        {
            return fallback;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw TrackFileException.At(Child(key), $"expected true or false, found {Describe(value)}"),
        };
    }

    /// <summary>
    /// Null means only that the field is missing, so callers may put ! after reading a required
    /// one. The length is counted in UTF-16 units.
    /// </summary>
    public string? String(string key, int maxLength = 200)
    {
        if (Element(key) is not { } value)
        {
            return null;
        }
        string at = Child(key);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw TrackFileException.At(at, $"expected a string, found {Describe(value)}");
        }
        string text = value.GetString()!;
        if (text.Length == 0 || text.Length > maxLength)
        {
            throw TrackFileException.At(at, $"must be 1 to {maxLength} characters long");
        }
        if (text.Any(char.IsControl))
        {
            throw TrackFileException.At(at, "must not hold control characters");
        }
        return text;
    }

    /// <summary>An enumeration value by its exact name only; numbers are refused so that a file never depends on the values.</summary>
    public T Enum<T>(string key, T fallback) where T : struct, System.Enum
    {
        if (Element(key) is not { } value)
        {
            return fallback;
        }
        string at = Child(key);
        string names = string.Join(", ", System.Enum.GetNames<T>());
        if (value.ValueKind != JsonValueKind.String)
        {
            throw TrackFileException.At(at, $"expected one of {names}, found {Describe(value)}");
        }
        string text = value.GetString()!;
        // Parse by itself would also take "1" or a comma-separated list, so it is given only a
        // text that equals a declared name.
        foreach (var name in System.Enum.GetNames<T>())
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                return System.Enum.Parse<T>(name);
            }
        }
        throw TrackFileException.At(at, $"expected one of {names}, not \"{text}\"");
    }

    /// <summary>A 3-vector written as an array of three numbers.</summary>
    public Vector3 Vector3(string key, Vector3 fallback)
    {
        if (Element(key) is not { } value)
        {
            return fallback;
        }
        string at = Child(key);
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw TrackFileException.At(at, $"expected an array of three numbers, found {Describe(value)}");
        }
        return new Vector3(
            ReadFloat(value[0], Item(at, 0), -MaxMagnitude, MaxMagnitude),
            ReadFloat(value[1], Item(at, 1), -MaxMagnitude, MaxMagnitude),
            ReadFloat(value[2], Item(at, 2), -MaxMagnitude, MaxMagnitude));
    }

    /// <summary>The items of an array field, each with its path; a missing field gives none.</summary>
    public IEnumerable<(JsonElement Value, string Path)> Array(string key, int maxItems)
    {
        // As an iterator this runs only when enumerated, so its faults surface in the caller's
        // foreach. The size is checked before the first item is handed out, so nothing is built
        // from a list that is too long.
        if (Element(key) is not { } value)
        {
            yield break;
        }
        string at = Child(key);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw TrackFileException.At(at, $"expected an array, found {Describe(value)}");
        }
        if (value.GetArrayLength() > maxItems)
        {
            throw TrackFileException.At(at, $"holds {value.GetArrayLength()} items; at most {maxItems} are allowed");
        }
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            yield return (item, Item(at, i));
            i++;
        }
    }

    public static float ReadFloat(JsonElement value, string path, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw TrackFileException.At(path, $"expected a number, found {Describe(value)}");
        }
        double d = value.GetDouble();
        if (!double.IsFinite(d))
        {
            throw TrackFileException.At(path, "expected a finite number");
        }
        // Compared in single precision, so that a bound written in the file as 0.05 is the bound 0.05f.
        float f = (float)d;
        if (f < min)
        {
            throw TrackFileException.At(path, min == 0f ? $"must not be negative, not {Format(d)}" : $"must be at least {Format(min)}, not {Format(d)}");
        }
        // A finite double too big for a float, such as 1e39, became infinity in the cast and is
        // caught here as long as max is finite.
        if (f > max)
        {
            throw TrackFileException.At(path, $"must be at most {Format(max)}, not {Format(d)}");
        }
        return f;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Rounds to six decimals, so a bound of 0.05f, which widens to about 0.0500000007, is shown as
    /// 0.05.
    /// </summary>
    private static string Format(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);
}
