using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tracks;

/// <summary>Reads the fields of one curve; fields not given keep the curve's current values.</summary>
internal static class CurveReader
{
    public static readonly string[] Fields =
    [
        "name", "type", "endPosition", "startControlPtDist", "endControlPtDist", "length", "angles", "widening",
        "bankPivotX", "isJump", "canRespawn", "alignMeshesToEnd", "template", "removeStartInternalFaces",
        "removeEndInternalFaces",
    ];

    // A widening beyond this on one side is a mistake: the road would be wider than a city block.
    public const float MaxWidening = 50f;

    // Control points further out than this make the curve loop back on itself.
    public const float MaxControlPtDist = 2f;

    public static void Read(JsonFields f, RacetrackCurve curve, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        curve.Type = f.Enum("type", curve.Type);
        curve.EndPosition = f.Vector3("endPosition", curve.EndPosition);
        curve.StartControlPtDist = f.Float("startControlPtDist", curve.StartControlPtDist, 0f, MaxControlPtDist);
        curve.EndControlPtDist = f.Float("endControlPtDist", curve.EndControlPtDist, 0f, MaxControlPtDist);
        curve.Length = f.Float("length", curve.Length, 0f);
        if (f.Has("length") && curve.Length == 0f && curve.Type == RacetrackCurveType.Arc)
        {
            throw TrackFileException.At(f.Child("length"), "an arc must be longer than 0");
        }
        curve.Angles = f.Vector3("angles", curve.Angles);
        curve.Widening = Widening(f, "widening", curve.Widening);
        curve.BankPivotX = f.Float("bankPivotX", curve.BankPivotX, -MaxWidening, MaxWidening);
        curve.IsJump = f.Bool("isJump", curve.IsJump);
        curve.CanRespawn = f.Bool("canRespawn", curve.CanRespawn);
        curve.AlignMeshesToEnd = f.Bool("alignMeshesToEnd", curve.AlignMeshesToEnd);
        if (f.Has("template"))
        {
            curve.Template = Template(f, "template", templates);
        }
        curve.RemoveStartInternalFaces = f.Enum("removeStartInternalFaces", curve.RemoveStartInternalFaces);
        curve.RemoveEndInternalFaces = f.Enum("removeEndInternalFaces", curve.RemoveEndInternalFaces);
    }

    /// <summary>A template by name; null for a missing field or JSON null (no template: the previous one goes on).</summary>
    public static RacetrackMeshTemplate? Template(JsonFields f, string key, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        if (f.Element(key) is { ValueKind: System.Text.Json.JsonValueKind.Null })
        {
            return null;
        }
        string? name = f.String(key);
        return name is null ? null : Named(name, f.Child(key), templates);
    }

    /// <summary>The template called <paramref name="name"/>; an unknown name is a fault at <paramref name="path"/> that lists the known ones.</summary>
    public static RacetrackMeshTemplate Named(string name, string path, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        if (templates.TryGetValue(name, out var template))
        {
            return template;
        }
        string known = templates.Count == 0 ? "none" : string.Join(", ", templates.Keys.Order(StringComparer.Ordinal));
        throw TrackFileException.At(path, $"unknown template \"{name}\" (known: {known})");
    }

    public static RacetrackWidening Widening(JsonFields f, string key, RacetrackWidening fallback)
    {
        if (f.Element(key) is not { } value)
        {
            return fallback;
        }
        var w = new JsonFields(value, f.Child(key), "left", "right");
        return new RacetrackWidening(
            w.Float("left", fallback.Left, -MaxWidening, MaxWidening),
            w.Float("right", fallback.Right, -MaxWidening, MaxWidening));
    }
}
