/*
 * Stores a warped mesh together with its key in a single binary file and rebuilds it later. Write
 * serialises key and mesh into memory through WriteMesh, then frames and hashes those bytes on
 * disk; TryRead checks the frame and the checksum before ReadMesh parses anything. Instances come
 * only from a successful TryRead, and the class keeps no mutable static state. The two directions
 * are tied together by field order alone, so a layout change has to be made in both WriteMesh and
 * ReadMesh, with a new FormatVersion so that older files are refused rather than misread.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// One saved warped mesh in its file form: a magic word, a format version, the payload length, the payload (key and
/// mesh data, little-endian) and a SHA-256 of the payload. Reading checks all of them and every count before it
/// believes the data.
/// </summary>
public sealed class RacetrackMeshAsset
{
    /// <summary>The format version written; files of other versions are refused.</summary>
    public const ushort FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "SLWM"u8;

    // Larger payloads are not meshes this builder makes; refusing them keeps a damaged length from exhausting memory.
    private const int MaxPayloadBytes = 256 * 1024 * 1024;
    private const int HashBytes = 32;

    /// <summary>
    /// Private, so that an instance exists only once TryRead has parsed the whole payload.
    /// </summary>
    private RacetrackMeshAsset(string baseMeshName, int templateCopyHash, int transformHash, Mesh mesh)
    {
        BaseMeshName = baseMeshName;
        TemplateCopyHash = templateCopyHash;
        TransformHash = transformHash;
        Mesh = mesh;
    }

    /// <summary>Name of the template mesh the mesh was warped from.</summary>
    public string BaseMeshName { get; }

    /// <summary>
    /// Part of the key, next to the base mesh name and TransformHash; it is stored and returned as
    /// given, and comparing it is left to the caller.
    /// </summary>
    public int TemplateCopyHash { get; }

    public int TransformHash { get; }

    public Mesh Mesh { get; }

    /// <summary>Writes the asset atomically: to a temporary file beside it, then renamed over it.</summary>
    public static void Write(string file, string baseMeshName, int templateCopyHash, int transformHash, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using var payload = new MemoryStream();
        // The payload is built in memory first because its length goes in front of it and its hash
        // behind it. leaveOpen keeps the stream usable after the writer has been flushed and
        // disposed.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            // A null name is saved as an empty string, so it reads back as empty and not as null.
            w.Write(baseMeshName ?? string.Empty);
            w.Write(templateCopyHash);
            w.Write(transformHash);
            WriteMesh(w, mesh);
        }
        var bytes = payload.ToArray();
        if (bytes.Length > MaxPayloadBytes)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' is too large to save ({bytes.Length} bytes).");
        }

        // GetFullPath gives a bare file name a directory part, which CreateDirectory needs.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        string temporary = file + ".tmp";
        // FileMode.Create truncates a temporary file left by an interrupted write. Both usings
        // must close before the move below, so that the renamed file is complete; a failure in
        // here leaves the previous asset untouched.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new BinaryWriter(stream))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(bytes.Length);
            w.Write(bytes);
            w.Write(SHA256.HashData(bytes));
        }
        File.Move(temporary, file, overwrite: true);
    }

    /// <summary>Reads an asset; false with the reason when the file is missing, damaged or of another version.</summary>
    public static bool TryRead(string file, out RacetrackMeshAsset? asset, out string? error)
    {
        asset = null;
        try
        {
            var data = File.ReadAllBytes(file);
            // 4 magic bytes, 2 of version and 4 of length make 10, so with the 32-byte hash no
            // file under 42 bytes can pass.
            int header = Magic.Length + sizeof(ushort) + sizeof(int);
            if (data.Length < header + HashBytes || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            {
                error = "it is not a saved track mesh";
                return false;
            }
            ushort version = BitConverter.ToUInt16(data, Magic.Length);
            if (version != FormatVersion)
            {
                error = $"format version {version} is not {FormatVersion}";
                return false;
            }
            int length = BitConverter.ToInt32(data, Magic.Length + sizeof(ushort));
            // The size must match exactly, so truncated files and files with bytes appended are
            // both refused: a payload of 100 needs a file of 142 bytes.
            if (length < 0 || length > MaxPayloadBytes || (long)header + length + HashBytes != data.Length)
            {
                error = "its length does not match its header";
                return false;
            }
            var payload = data.AsSpan(header, length);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(data.AsSpan(header + length, HashBytes)))
            {
                error = "its checksum does not match its data";
                return false;
            }
            using var r = new BinaryReader(new MemoryStream(data, header, length, writable: false), Encoding.UTF8);
            string baseMeshName = r.ReadString();
            int copyHash = r.ReadInt32();
            int transformHash = r.ReadInt32();
            var mesh = ReadMesh(r);
            // Assigned only after ReadMesh has returned, so asset stays null on every path that
            // returns false.
            asset = new RacetrackMeshAsset(baseMeshName, copyHash, transformHash, mesh);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The order of writes is the format, and ReadMesh repeats it step by step. An empty array
    /// still writes its count of 0, so absent normals or UV channels keep their place.
    /// </summary>
    private static void WriteMesh(BinaryWriter w, Mesh mesh)
    {
        w.Write(mesh.Name);
        w.Write((int)mesh.IndexFormat);
        WriteArray(w, mesh.Vertices, (w, v) => { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); });
        WriteArray(w, mesh.Normals, (w, v) => { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); });
        WriteArray(w, mesh.Tangents, (w, v) => { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); });
        WriteArray(w, mesh.Colors, (w, c) => { w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a); });
        for (int channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            WriteArray(w, mesh.GetUVArray(channel), (w, v) => { w.Write(v.X); w.Write(v.Y); });
        }
        w.Write(mesh.SubMeshCount);
        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            WriteArray(w, mesh.GetTriangles(sub), (w, i) => w.Write(i));
        }
        var bounds = mesh.Bounds;
        w.Write(bounds.Center.X); w.Write(bounds.Center.Y); w.Write(bounds.Center.Z);
        w.Write(bounds.Extents.X); w.Write(bounds.Extents.Y); w.Write(bounds.Extents.Z);
    }

    private static Mesh ReadMesh(BinaryReader r)
    {
        var mesh = new Mesh(r.ReadString());
        int format = r.ReadInt32();
        if (!Enum.IsDefined((IndexFormat)format))
        {
            throw new FormatException($"unknown index format {format}");
        }
        // The item size passed to ReadArray must equal the bytes its lambda reads, here three
        // 4-byte floats. Arguments are evaluated left to right, which matches the X, Y, Z order
        // written.
        var vertices = ReadArray(r, 12, r => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        // 16-bit indices reach 0 to 65535, so 65536 vertices may keep the stored format while
        // 65537 force UInt32 whatever the file says.
        mesh.IndexFormat = vertices.Length > 65536 ? IndexFormat.UInt32 : (IndexFormat)format;
        mesh.SetVertices(vertices);
        mesh.SetNormals(ReadArray(r, 12, r => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        mesh.SetTangents(ReadArray(r, 16, r => new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        mesh.SetColors(ReadArray(r, 16, r => new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        for (int channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            mesh.SetUVs(channel, ReadArray(r, 8, r => new Vector2(r.ReadSingle(), r.ReadSingle())));
        }
        int subMeshes = r.ReadInt32();
        // Each sub-mesh takes at least the 4 bytes of its index count, so the bytes left over 4
        // cap a believable number before it is used.
        if (subMeshes < 1 || subMeshes > RemainingItems(r, 4))
        {
            throw new FormatException($"bad sub-mesh count {subMeshes}");
        }
        mesh.SubMeshCount = subMeshes;
        for (int sub = 0; sub < subMeshes; sub++)
        {
            // Bounds are not calculated here because the stored ones are assigned below.
            mesh.SetTriangles(ReadArray(r, 4, r => r.ReadInt32()), sub, calculateBounds: false);
        }
        var center = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var extents = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        mesh.Bounds = new Bounds { Center = center, Extents = extents };
        // The stream covers just the payload, so leftover bytes mean that reader and writer
        // disagree about the layout.
        if (r.BaseStream.Position != r.BaseStream.Length)
        {
            throw new FormatException("data follows the mesh");
        }
        return mesh;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Length);
        foreach (var item in items)
        {
            write(w, item);
        }
    }

    private static T[] ReadArray<T>(BinaryReader r, int itemBytes, Func<BinaryReader, T> read)
    {
        int count = r.ReadInt32();
        // Checked before allocating, so a bad count cannot request a huge array.
        if (count < 0 || count > RemainingItems(r, itemBytes))
        {
            throw new FormatException($"bad item count {count}");
        }
        var items = new T[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = read(r);
        }
        return items;
    }

    /// <summary>
    /// Whole items that still fit, rounded down: with 30 bytes left and 12 per item the result is
    /// 2, so a count of 3 is refused.
    /// </summary>
    private static long RemainingItems(BinaryReader r, int itemBytes) => (r.BaseStream.Length - r.BaseStream.Position) / itemBytes;
}
