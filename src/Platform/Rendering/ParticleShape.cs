namespace Streetline.Platform.Rendering;

/// <summary>Where particles are born and which way they start, relative to the system's object.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position, moving along its up axis.</summary>
    Point = 0,

    /// <summary>Anywhere in a sphere of the shape radius, moving outward.</summary>
    Sphere = 1,

    /// <summary>On a disc of the shape radius, moving up within the shape angle of the object's up axis.</summary>
    Cone = 2,

    /// <summary>Anywhere in a box of the shape's box size, moving along the object's up axis.</summary>
    Box = 3,
}
