namespace Streetline.Platform.Rendering;

/// <summary>Width of a mesh's triangle indices: 16 bits allow 65,535 vertices, 32 bits about four billion.</summary>
public enum IndexFormat
{
    UInt16 = 0,
    UInt32 = 1,
}
