using System.Text.Json;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tracks;

/// <summary>
/// One entry of a track file's "edits" list: new values for fields of one curve, or of the track's settings when
/// no curve is named. Checked when the file is loaded; applied on request (the authoring command's update run).
/// </summary>
public sealed class TrackEdit
{
    private readonly JsonElement _set;
    private readonly string _path;
    private readonly string[] _fields;
    private readonly IReadOnlyDictionary<string, RacetrackMeshTemplate> _templates;

    internal TrackEdit(Racetrack track, int? curveIndex, JsonElement set, string path, string[] fields, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        Track = track;
        CurveIndex = curveIndex;
        _set = set;
        _path = path;
        _fields = fields;
        _templates = templates;
    }

    public Racetrack Track { get; }

    /// <summary>The curve changed, by its place in the track's list; null for a change of the track's settings.</summary>
    public int? CurveIndex { get; }

    /// <summary>Writes the new values and invalidates the track's path.</summary>
    public void Apply()
    {
        var fields = new JsonFields(_set, _path, _fields);
        if (CurveIndex is { } index)
        {
            CurveReader.Read(fields, Track.Curves[index], _templates);
        }
        else
        {
            TrackSettingsReader.Read(fields, Track);
        }
        Track.CurvesModified();
    }

    public override string ToString() => CurveIndex is { } i
        ? $"{Track.SceneObject.Name}, curve {i}: {_set.GetRawText()}"
        : $"{Track.SceneObject.Name}, settings: {_set.GetRawText()}";
}
