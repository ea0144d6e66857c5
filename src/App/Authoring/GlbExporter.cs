/*
 * Builds a SharpGLTF model in memory and saves it as one binary file at the end. Export walks the
 * renderers; for each new pairing of mesh and material list it calls WriteMesh, which packs the
 * vertex and index data through the accessor helpers and asks UseMaterial for each submesh's
 * material. The dictionaries made at the start of an export let later renderers reuse meshes,
 * materials and images already written. The z mirror is spread over the vertex positions, the
 * normals, the corner order and the node matrices, so a change to one must be matched in the
 * others.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using StbImageWriteSharp;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using GlMaterial = SharpGLTF.Schema2.Material;
using GlMesh = SharpGLTF.Schema2.Mesh;
using Material = Streetline.Platform.Rendering.Material;
using Mesh = Streetline.Platform.Rendering.Mesh;
using MeshFilter = Streetline.Platform.Rendering.MeshFilter;
using MeshRenderer = Streetline.Platform.Rendering.MeshRenderer;
using Texture2D = Streetline.Platform.Rendering.Texture2D;

namespace Streetline.App.Authoring;

/// <summary>
/// Writes the drawn meshes under a scene object into a glTF binary file, for looking at a built track in any 3D
/// viewer. Every active renderer becomes one node placed by its world matrix; objects that share a mesh and its
/// materials share one glTF mesh. glTF is right-handed, so z is mirrored on the way out (and triangles turned round).
/// </summary>
public static class GlbExporter
{
    /// <summary>Writes <paramref name="root"/>'s drawn meshes to <paramref name="path"/>; returns the number of nodes written.</summary>
    public static int Export(SceneObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(root.Name);
        var meshes = new Dictionary<(Mesh, string), GlMesh>();
        // Materials and textures are matched by identity, so two separate instances with equal
        // values are still written as two.
        var materials = new Dictionary<Material, GlMaterial>(ReferenceEqualityComparer.Instance);
        var textures = new Dictionary<Texture2D, Image>(ReferenceEqualityComparer.Instance);
        int nodes = 0;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            // The mesh must be readable because WriteMesh copies its vertices and triangles.
            if (!renderer.Enabled || mesh is null || !mesh.IsReadable || mesh.VertexCount == 0)
            {
                continue;
            }
            var slots = renderer.SharedMaterials;
            // The slots are part of the key because glTF ties a material to the mesh's primitives,
            // not to the node. Order and empty slots count: hashes 17 and 42 around an empty slot
            // give "17,-,42", a different mesh from "42,-,17".
            string key = string.Join(",", slots.Select(m => m is null ? "-" : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (!meshes.TryGetValue((mesh, key), out var glMesh))
            {
                glMesh = WriteMesh(model, mesh, slots, m => UseMaterial(model, m, materials, textures));
                meshes.Add((mesh, key), glMesh);
            }
            // A mesh whose submeshes all lack triangles gets no node and is left out of the
            // returned count.
            if (glMesh.Primitives.Count == 0)
            {
                continue;
            }
            var node = scene.CreateNode(renderer.SceneObject.Name);
            node.Mesh = glMesh;
            // Nodes hang directly from the scene without the source hierarchy, so the world matrix
            // has to carry the whole placement.
            node.WorldMatrix = Mirror(renderer.Transform.LocalToWorldMatrix).ToNumerics();
            nodes++;
        }
        // Nothing is written to disk before this call. IO and access errors pass to the caller;
        // TrackCommand.Run turns them into a message and exit code 1.
        model.SaveGLB(path);
        return nodes;
    }

    // Mirrors z on both sides: F × M × F with F = Scale(1, 1, -1), for points that were mirrored too.
    private static Matrix4 Mirror(Matrix4 m)
    {
        // F is its own inverse: one factor takes a mirrored vertex back to engine space, m places
        // it, and the other factor mirrors the result. A translation of (1, 2, 3) comes out as (1,
        // 2, -3).
        var f = Matrix4.Scale(new Vector3(1f, 1f, -1f));
        return f * m * f;
    }

    private static GlMesh WriteMesh(ModelRoot model, Mesh mesh, Material?[] slots, Func<Material?, GlMaterial> material)
    {
        var glMesh = model.CreateMesh(mesh.Name);
        var positions = mesh.Vertices.Select(v => new Vector3(v.X, v.Y, -v.Z)).ToArray();
        var normals = mesh.HasNormals ? mesh.Normals.Select(n => SafeNormal(new Vector3(n.X, n.Y, -n.Z))).ToArray() : null;
        // glTF counts v from the top of the image, our textures from the bottom.
        var uvs = mesh.HasUVs(0) ? mesh.UV.Select(t => new Vector2(t.X, 1f - t.Y)).ToArray() : null;
        // The vertex accessors are made once and shared by the primitives of all submeshes, so
        // triangle indices count from the start of the whole mesh.
        var positionAccessor = VertexAccessor(model, positions);
        var normalAccessor = normals is null ? null : VertexAccessor(model, normals);
        var uvAccessor = uvs is null ? null : VertexAccessor(model, uvs);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            // An empty submesh gets no primitive, but s still advances, so later submeshes keep
            // their own material slot.
            if (triangles.Length == 0)
            {
                continue;
            }
            // The mirror turns every triangle inside out; swapping two corners turns it back.
            var indices = new uint[triangles.Length];
            // Takes whole triples, so the length must be a multiple of 3. Corners (0, 1, 2) become
            // (0, 2, 1).
            for (int t = 0; t < triangles.Length; t += 3)
            {
                indices[t] = (uint)triangles[t];
                indices[t + 1] = (uint)triangles[t + 2];
                indices[t + 2] = (uint)triangles[t + 1];
            }
            var primitive = glMesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", positionAccessor);
            if (normalAccessor is not null)
            {
                primitive.SetVertexAccessor("NORMAL", normalAccessor);
            }
            if (uvAccessor is not null)
            {
                primitive.SetVertexAccessor("TEXCOORD_0", uvAccessor);
            }
            primitive.SetIndexAccessor(IndexAccessor(model, indices));
            // With three submeshes and two slots, the third passes null and UseMaterial puts a
            // default material in its place.
            primitive.Material = material(s < slots.Length ? slots[s] : null);
        }
        return glMesh;
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, and glTF wants unit normals. The limit is on the
    /// squared length, so normals no longer than about 1e-6 become straight up.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    private static Accessor VertexAccessor(ModelRoot model, Vector3[] data)
    {
        // Three 4-byte floats per vertex, tightly packed; this size must agree with Float3 below.
        var bytes = new byte[data.Length * 12];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()).CopyTo(bytes);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        return accessor;
    }

    private static Accessor VertexAccessor(ModelRoot model, Vector2[] data)
    {
        // Two 4-byte floats per vertex, matching Float2 below.
        var bytes = new byte[data.Length * 8];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()).CopyTo(bytes);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float2);
        return accessor;
    }

    private static Accessor IndexAccessor(ModelRoot model, uint[] indices)
    {
        // Indices stay 32-bit however few vertices there are, so the 4 bytes here and UNSIGNED_INT
        // below go together.
        var bytes = new byte[indices.Length * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.AsSpan()).CopyTo(bytes);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }

    private static GlMaterial UseMaterial(ModelRoot model, Material? material, Dictionary<Material, GlMaterial> done, Dictionary<Texture2D, Image> images)
    {
        material ??= new Material("Default");
        if (done.TryGetValue(material, out var existing))
        {
            return existing;
        }
        var glMaterial = model.CreateMaterial(material.Name);
        glMaterial.InitializePBRMetallicRoughness();
        var c = material.Color;
        // The base colour and metallic-roughness channels exist only once the PBR setup above has
        // run, hence the forgiving "!". Setting a value on a channel writes through to the
        // material.
        var baseColor = glMaterial.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(c.r, c.g, c.b, c.a);
        var e = material.EmissionColor;
        // glTF's default emission is black, so a material that does not glow needs no entry.
        if (e.r > 0f || e.g > 0f || e.b > 0f)
        {
            var emissive = glMaterial.FindChannel("Emissive")!.Value;
            emissive.Color = new Vector4(e.r, e.g, e.b, 1f);
        }
        var rough = glMaterial.FindChannel("MetallicRoughness")!.Value;
        // Set explicitly because glTF takes a missing metallic factor as 1, fully metal. Roughness
        // is the complement of smoothness: 0.3 smooth gives 0.7 rough.
        rough.SetFactor("MetallicFactor", 0f);
        rough.SetFactor("RoughnessFactor", 1f - material.EffectiveSmoothness);
        glMaterial.DoubleSided = material.DoubleSided;
        // Without a readable texture the material keeps its plain colour; with one, glTF
        // multiplies the two. Materials that share a texture share one embedded PNG.
        if (material.MainTexture is { IsReadable: true } texture)
        {
            if (!images.TryGetValue(texture, out var image))
            {
                image = model.UseImage(new SharpGLTF.Memory.MemoryImage(EncodePng(texture)));
                images.Add(texture, image);
            }
            baseColor.SetTexture(0, image, null, SharpGLTF.Schema2.TextureWrapMode.REPEAT, SharpGLTF.Schema2.TextureWrapMode.REPEAT,
                TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        }
        done.Add(material, glMaterial);
        return glMaterial;
    }

    private static byte[] EncodePng(Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        var rgba = new byte[pixels.Length * 4];
        // Our rows run bottom first; an image file's top first.
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var p = pixels[y * texture.Width + x];
                // In a 4 by 3 image, the pixel at x 1, y 0 (source index 1) goes to ((3 - 1 - 0) *
                // 4 + 1) * 4 = 36, in the last row of the file.
                int at = ((texture.Height - 1 - y) * texture.Width + x) * 4;
                rgba[at] = p.r;
                rgba[at + 1] = p.g;
                rgba[at + 2] = p.b;
                rgba[at + 3] = p.a;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
