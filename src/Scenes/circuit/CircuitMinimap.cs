using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// The circuit's map in a corner of the screen: the track drawn as a trail of dots, and a dot for every car where
/// its minimap arrow stands (the checkpoint kit keeps the arrows over the cars), in the arrow's colour. The
/// arrows themselves are not drawn in the world.
/// </summary>
public sealed class CircuitMinimap : Component
{
    /// <summary>Side of the map's square, canvas units.</summary>
    public const float Size = 250f;

    public LapwiseManager? Manager;
    public RectLayout? Area;

    /// <summary>The world rectangle the map shows: its lower corner (x, z) and its side, metres.</summary>
    public Vector2 Origin;
    public float Span = 1f;

    [NonSerialized] private readonly List<(LapwiseManager.Car Car, RectLayout Dot)> _dots = [];

    /// <summary>Where a world point falls on the map, canvas units from its lower left corner.</summary>
    public Vector2 MapPoint(Vector3 world) => new((world.X - Origin.X) / Span * Size, (world.Z - Origin.Y) / Span * Size);

    /// <summary>Draws the track's trail of dots and frames the map round <paramref name="points"/>.</summary>
    public void DrawTrack(IReadOnlyList<Vector3> points)
    {
        if (Area is null || points.Count == 0)
        {
            return;
        }
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minZ = points.Min(p => p.Z), maxZ = points.Max(p => p.Z);
        Span = MathF.Max(maxX - minX, maxZ - minZ) * 1.12f + 1f;
        Origin = new Vector2((minX + maxX - Span) / 2f, (minZ + maxZ - Span) / 2f);
        foreach (var p in points)
        {
            var dot = UiFactory.CreateImage(Area.Transform, "Track dot", new UiColor(1f, 1f, 1f, 0.55f));
            dot.CornerRadius = 3f;
            UiFactory.Rect(dot).Place(Vector2.Zero, MapPoint(p) - new Vector2(3f, 3f), new Vector2(6f, 6f));
        }
    }

    protected override void LateUpdate()
    {
        if (Manager is null || Area is null)
        {
            return;
        }
        if (_dots.Count == 0)
        {
            foreach (var car in Manager.Cars)
            {
                if (car.carArrow is not { } arrow)
                {
                    continue;
                }
                var color = UiColor.White;
                foreach (var renderer in arrow.GetComponentsInChildren<Renderer>(includeInactive: true))
                {
                    if (renderer.SharedMaterial is { } material)
                    {
                        color = new UiColor(material.Color.r, material.Color.g, material.Color.b);
                    }
                    renderer.Enabled = false;
                }
                var dot = UiFactory.CreateImage(Area.Transform, car.Name + " dot", color);
                float size = car.Player ? 18f : 14f;
                dot.CornerRadius = size / 2f;
                dot.OutlineWidth = 2f;
                dot.OutlineColor = new UiColor(0f, 0f, 0f, 0.7f);
                var rect = UiFactory.Rect(dot).Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size));
                rect.Pivot = new Vector2(0.5f, 0.5f);
                _dots.Add((car, rect));
            }
            // The player's dot on top.
            _dots.Find(d => d.Car.Player).Dot?.Transform.SetAsLastSibling();
        }
        foreach (var (car, dot) in _dots)
        {
            if (car.carArrow is { } arrow)
            {
                dot.AnchoredPosition = MapPoint(arrow.Transform.Position);
            }
        }
    }
}
