using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// A small north-up map of the streets round the player's car: a window of <see cref="ViewRadius"/> metres each way
/// onto a painted map of the whole city (<see cref="MapImage"/>, covering <see cref="WorldSize"/> metres from
/// <see cref="WorldMin"/> on x and z), the car in the middle with a dot ahead of it for its heading, and markers.
/// Markers follow scene objects (race entry points, the garage, ...) and are held at the map's edge when they are
/// out of sight; a route is a line of dots (a race's waypoints). Both are added by whoever owns those places; the
/// map itself only draws them. Nothing is allocated per frame.
/// </summary>
public sealed class Minimap : Component
{
    private readonly List<Marker> _markers = [];
    private readonly List<Vector2> _route = [];
    private readonly List<RectLayout> _routeDots = [];
    private int _nextMarkerId = 1;

    /// <summary>The image that shows the painted map; its texture covers <see cref="WorldSize"/> metres.</summary>
    public Image? MapImage;

    /// <summary>The car's mark in the middle, and the dot that shows where it heads.</summary>
    public RectLayout? CarMark;
    public RectLayout? HeadingMark;

    /// <summary>Parent of the markers and route dots; its size is the map's on screen (canvas units).</summary>
    public RectLayout? MarkerLayer;

    /// <summary>World x and z (metres) of the map texture's lower-left corner.</summary>
    public Vector2 WorldMin;

    /// <summary>World metres the map texture's side covers.</summary>
    public float WorldSize = 1f;

    /// <summary>Metres from the car to the map's edge.</summary>
    public float ViewRadius = 220f;

    /// <summary>Distance of the heading dot from the car mark, canvas units.</summary>
    public float HeadingOffset = 22f;

    /// <summary>Where the map is centred (the car's position, x and z); set every frame by the HUD.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>Number of markers on the map.</summary>
    public int MarkerCount => _markers.Count;

    /// <summary>Shows <paramref name="target"/> on the map as a round mark; returns an id for <see cref="RemoveMarker"/>.</summary>
    public int AddMarker(Transform target, UiColor color, float size = 24f, bool holdAtEdge = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var layer = MarkerLayer ?? throw new InvalidOperationException("The minimap has no marker layer.");
        var dot = UiFactory.CreateImage(layer.Transform, "Marker", color);
        dot.CornerRadius = size / 2f;
        dot.OutlineWidth = 3f;
        dot.OutlineColor = new UiColor(0f, 0f, 0f, 0.7f);
        dot.RaycastTarget = false;
        var rect = UiFactory.Rect(dot);
        rect.SizeDelta = new Vector2(size, size);
        int id = _nextMarkerId++;
        _markers.Add(new Marker(id, target, rect, holdAtEdge));
        // The car's own marks stay on top of everything else.
        CarMark?.Transform.SetAsLastSibling();
        HeadingMark?.Transform.SetAsLastSibling();
        return id;
    }

    /// <summary>Takes a marker off the map; an unknown id is ignored.</summary>
    public void RemoveMarker(int id)
    {
        int index = _markers.FindIndex(m => m.Id == id);
        if (index >= 0)
        {
            Engine.Destroy(_markers[index].Dot.SceneObject);
            _markers.RemoveAt(index);
        }
    }

    /// <summary>Draws a route through <paramref name="points"/> (world positions) as dots; null or empty clears it.</summary>
    public void SetRoute(IReadOnlyList<Vector3>? points, UiColor color)
    {
        _route.Clear();
        if (points is not null)
        {
            // A dot every few metres along the legs, so a route reads as a line at any zoom.
            const float step = 14f;
            for (int i = 0; i < points.Count; i++)
            {
                var a = new Vector2(points[i].X, points[i].Z);
                var b = new Vector2(points[(i + 1) % points.Count].X, points[(i + 1) % points.Count].Z);
                float length = Vector2.Distance(a, b);
                int count = Math.Max(1, (int)(length / step));
                for (int k = 0; k < count; k++)
                {
                    _route.Add(Vector2.Lerp(a, b, k / (float)count));
                }
            }
        }
        var layer = MarkerLayer;
        while (layer is not null && _routeDots.Count < _route.Count)
        {
            var dot = UiFactory.CreateImage(layer.Transform, "Route", color);
            dot.CornerRadius = 4f;
            dot.RaycastTarget = false;
            var rect = UiFactory.Rect(dot);
            rect.SizeDelta = new Vector2(8f, 8f);
            rect.Transform.SetAsFirstSibling();
            _routeDots.Add(rect);
        }
        for (int i = 0; i < _routeDots.Count; i++)
        {
            _routeDots[i].SceneObject.SetActive(false);
            if (i < _route.Count && _routeDots[i].GetComponent<Image>() is { } image)
            {
                image.Color = color;
            }
        }
    }

    /// <summary>Centres the map on a world position heading the given way (x and z of the car's forward).</summary>
    public void Show(Vector3 position, Vector3 forward)
    {
        Centre = new Vector2(position.X, position.Z);
        if (MapImage is { } map && WorldSize > 0f)
        {
            float half = ViewRadius / WorldSize;
            float u = (Centre.X - WorldMin.X) / WorldSize;
            float v = (Centre.Y - WorldMin.Y) / WorldSize;
            map.UvRect = new UiRect(u - half, v - half, half * 2f, half * 2f);
        }
        var heading = new Vector2(forward.X, forward.Z);
        if (HeadingMark is { } nose && heading.LengthSquared() > 1e-6f)
        {
            nose.AnchoredPosition = Vector2.Normalize(heading) * HeadingOffset;
        }
        if (MarkerLayer is not { } layer)
        {
            return;
        }
        float radius = MathF.Min(layer.SizeDelta.X, layer.SizeDelta.Y) * 0.5f;
        float scale = radius / MathF.Max(1f, ViewRadius);
        foreach (var marker in _markers)
        {
            if (marker.Target.SceneObject.IsDestroyed)
            {
                marker.Dot.SceneObject.SetActive(false);
                continue;
            }
            var p = marker.Target.Position;
            var offset = (new Vector2(p.X, p.Z) - Centre) * scale;
            float limit = radius - marker.Dot.SizeDelta.X * 0.5f - 4f;
            bool inside = MathF.Abs(offset.X) <= limit && MathF.Abs(offset.Y) <= limit;
            if (!inside && marker.HoldAtEdge)
            {
                // Held on the square's edge in its direction, so the player sees which way it lies.
                float k = limit / MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
                offset *= k;
                inside = true;
            }
            marker.Dot.SceneObject.SetActive(inside && marker.Target.SceneObject.ActiveInHierarchy);
            marker.Dot.AnchoredPosition = offset;
        }
        int used = Math.Min(_route.Count, _routeDots.Count);
        for (int i = 0; i < used; i++)
        {
            var offset = (_route[i] - Centre) * scale;
            bool inside = MathF.Abs(offset.X) <= radius - 6f && MathF.Abs(offset.Y) <= radius - 6f;
            var dot = _routeDots[i];
            if (dot.SceneObject.ActiveSelf != inside)
            {
                dot.SceneObject.SetActive(inside);
            }
            dot.AnchoredPosition = offset;
        }
    }

    private readonly record struct Marker(int Id, Transform Target, RectLayout Dot, bool HoldAtEdge);
}
