using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

/// <summary>
/// Regenerates the first texture-coordinate channel of a warped template mesh from the bent geometry, on the
/// triangles it claims, so that textures run on along the track. Sits on the mesh's object; several may share one
/// object, and where they overlap the last one wins.
/// </summary>
public class RacetrackUVGenerator : Component
{
    /// <summary>The sub-meshes worked on: those drawn with these materials by the renderer on the same object.</summary>
    public Material[] Materials = [];

    /// <summary>Which way a triangle must face to be claimed.</summary>
    public RacetrackUVGenerationSide Side = RacetrackUVGenerationSide.Top;

    /// <summary>Largest angle, in degrees, between a claimed triangle's normal and the chosen axis.</summary>
    public float MaxAngle = 30f;

    /// <summary>Texture-space size: coordinates are divided by it.</summary>
    public Vector2 Scale = new(1f, 1f);

    /// <summary>Added after scaling.</summary>
    public Vector2 Offset;

    /// <summary>Turns the coordinate pair, in degrees, before scaling.</summary>
    public float Rotation;

    public RacetrackTexCoordSource USource = RacetrackTexCoordSource.TrackX;

    public RacetrackTexCoordSource VSource = RacetrackTexCoordSource.TrackZ;
}
