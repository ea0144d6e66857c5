/*
 * Builds one copy of a track template as a scene object under its curve's object, bent to its
 * stretch of path. The shorter CreateMeshTemplateCopy works out the hashes and hands over to the
 * longer one, which creates and places the copy object, records the template and hashes
 * CopyMatcher looks copies up by, and treats each continuous subtree in two passes: visible
 * meshes, then collision meshes. Both passes take a stored mesh if the scene's manager has one,
 * else they clone, warp and store. Objects must stand in their final place before a warp, because
 * it depends on their world matrices.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// Makes one template copy under <c>p.Curve</c>'s object, working out its two hashes with fresh hashers: every
    /// continuous sub-hierarchy of the template instantiated and its meshes warped (or taken from the scene's mesh
    /// manager), then the spaced items placed. Returns the copy object.
    /// </summary>
    public static SceneObject CreateMeshTemplateCopy(RacetrackTemplateCopyParams p, RacetrackMeshInfoCache meshCache, bool generateSecondaryUVs, Matrix4 worldFromTrack)
    {
        // The hashes read p before the other overload's own check could run, so it is checked here
        // too.
        ArgumentNullException.ThrowIfNull(p);
        return CreateMeshTemplateCopy(p, meshCache, generateSecondaryUVs, worldFromTrack, p.CalcHash(new Hasher()), p.CalcSpacingGroupsHash(new Hasher()));
    }

    /// <summary>As the four-argument form, with the copy's shape hash and spacing hash given.</summary>
    /// <exception cref="InvalidOperationException">A template mesh component has no mesh, or a mesh lacks normals or texture coordinates it needs.</exception>
    public static SceneObject CreateMeshTemplateCopy(RacetrackTemplateCopyParams p, RacetrackMeshInfoCache meshCache, bool generateSecondaryUVs, Matrix4 worldFromTrack, int hash, int spacingGroupsHash)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(meshCache);
        var path = p.PathSection.Path;
        var startSegment = path.GetSegmentAtZ(p.PathSection.StartZ);
        var curveObject = p.Curve.SceneObject;
        // Tested before anything is created, so a curve outside a running scene leaves no
        // half-made copy behind.
        var engine = curveObject.Engine ?? throw new InvalidOperationException($"Curve '{curveObject.Name}' is not in a running scene.");

        var copy = engine.CreateObject("Template copy");
        RacetrackHostServices.Instance.ObjectCreated(copy);
        copy.Transform.SetParent(curveObject.Transform, worldPositionStays: false);
        copy.IsStatic = curveObject.IsStatic;
        copy.Name = curveObject.Name + " > " + p.Template.SceneObject.Name;
        path.GetSegmentTransform(startSegment, copy.Transform);

        // CopyMatcher reuses a copy only if template and ParamHash match; a different
        // SpacingGroupsHash still lets it be taken, but as an inexact match.
        var copyInfo = copy.AddComponent<RacetrackTemplateCopy>();
        copyInfo.Template = p.Template;
        copyInfo.ParamHash = hash;
        copyInfo.SpacingGroupsHash = spacingGroupsHash;

        // May be null: lookups then find nothing, so meshes are warped afresh and not stored.
        var manager = MeshManagerFor(engine);

        foreach (var subtree in p.Template.FindSubtrees<RacetrackContinuous>())
        {
            var instance = engine.Instantiate(subtree.SceneObject, copy.Transform);
            instance.IsStatic = copy.IsStatic;
            instance.Name += " Continuous";
            // The instance gets the same segment frame as the copy. This has to come before
            // LocalToWorldMatrix is read for the warp, or the vertices would be brought back into
            // the wrong space.
            path.GetSegmentTransform(startSegment, instance.Transform);
            var subtreeCopy = instance.GetComponent<RacetrackContinuous>()!;
            var templateFromSubtree = p.Template.GetTemplateFromSubtreeMatrix(subtree);

            var templateMeshes = RacetrackHierarchy.ActiveComponents<MeshFilter>(subtree.SceneObject);
            var copyMeshes = RacetrackHierarchy.ActiveComponents<MeshFilter>(instance);
            // Template and instance components are paired by their position in the two lists, and
            // the shorter list ends the loop. The template's component gives the matrix, the
            // instance's receives the mesh.
            for (int i = 0; i < copyMeshes.Count && i < templateMeshes.Count; i++)
            {
                var component = copyMeshes[i];
                // Read right to left: mesh to subtree, then subtree to template.
                var templateFromMesh = templateFromSubtree * RacetrackUtil.GetAncestorFromDescendentMatrix(subtree, templateMeshes[i]);
                var baseMesh = component.SharedMesh
                    ?? throw new InvalidOperationException($"Mesh component on '{templateMeshes[i].SceneObject.Name}' in template '{p.Template.SceneObject.Name}' has no mesh.");
                // baseMesh was taken before SharedMesh is replaced, since lookup and store must
                // use the same key. The matrix belongs to the key because one mesh placed
                // differently in the template bends differently.
                var stored = manager?.GetMesh(baseMesh, hash, templateFromMesh);
                if (stored is not null)
                {
                    component.SharedMesh = stored;
                }
                else
                {
                    // Source vertices come from the template's mesh and results go to the clone,
                    // so a warp never starts from positions already bent.
                    var vertexInfo = meshCache.GetMeshVertexInfo(baseMesh)!;
                    var clone = CloneMesh(baseMesh);
                    component.SharedMesh = clone;
                    var meshFromWorld = component.Transform.LocalToWorldMatrix.Inverse;
                    var ranges = GetWidenRangeForMesh(p.Template, subtree, subtreeCopy, component);
                    var generators = component.SceneObject.GetComponents<RacetrackUVGenerator>().ToArray();
                    // The subtree's threshold counts inwards from both ends of the template: with
                    // z from 0 to 10 and a threshold of 0.1, the face remover gets the limits 0.1
                    // and 9.9.
                    WarpMeshToCurves(clone, p.TemplateInfo, vertexInfo, p.PathSection, p.ZScale, templateFromMesh, meshFromWorld, worldFromTrack,
                        ranges, false, p.Template.XZAxisTransform, generators, p.RemoveStartFaces, p.RemoveEndFaces, subtree.InternalFaceZThreshold);
                    manager?.StoreMesh(baseMesh, hash, templateFromMesh, clone, p);
                }
                if (generateSecondaryUVs)
                {
                    (s_secondaryUVHost ?? RacetrackHostServices.Instance).GenerateSecondaryUVSet(component.SharedMesh!);
                }
                // Only the first mesh of a subtree carries the RacetrackSurface with the curve
                // indices; a segment without a curve counts as curve 0.
                if (i == 0)
                {
                    var surface = component.SceneObject.AddComponent<RacetrackSurface>();
                    surface.StartCurveIndex = startSegment.Curve?.Index ?? 0;
                    surface.EndCurveIndex = path.GetSegmentAtZ(p.PathSection.EndZ - 0.00001f).Curve?.Index ?? 0;
                }
            }

            var templateColliders = RacetrackHierarchy.ActiveComponents<RacetrackCollisionMesh>(subtree.SceneObject);
            var copyColliders = RacetrackHierarchy.ActiveComponents<RacetrackCollisionMesh>(instance);
            for (int i = 0; i < copyColliders.Count && i < templateColliders.Count; i++)
            {
                var component = copyColliders[i];
                // A collider with no mesh is skipped, whereas a visible mesh component with none
                // ends the build with an exception.
                if (component.SharedMesh is not { } baseMesh)
                {
                    continue;
                }
                var templateFromMesh = templateFromSubtree * RacetrackUtil.GetAncestorFromDescendentMatrix(subtree, templateColliders[i]);
                var stored = manager?.GetMesh(baseMesh, hash, templateFromMesh);
                if (stored is not null)
                {
                    component.SharedMesh = stored;
                    continue;
                }
                var vertexInfo = meshCache.GetMeshVertexInfo(baseMesh)!;
                var clone = CloneMesh(baseMesh);
                component.SharedMesh = clone;
                var meshFromWorld = component.Transform.LocalToWorldMatrix.Inverse;
                var ranges = GetWidenRangeForMesh(p.Template, subtree, subtreeCopy, component);
                // The collision flag makes the warp leave out normals, tangents and texture
                // coordinates. The two false values keep the end faces whatever p asks for, so the
                // threshold of 0 is not used.
                WarpMeshToCurves(clone, p.TemplateInfo, vertexInfo, p.PathSection, p.ZScale, templateFromMesh, meshFromWorld, worldFromTrack,
                    ranges, true, p.Template.XZAxisTransform, [], false, false, 0f);
                manager?.StoreMesh(baseMesh, hash, templateFromMesh, clone, p);
            }
        }

        // Comes after the copy stands on its segment, as the items' local transforms are worked
        // out from the copy's world matrix.
        CreateMeshTemplateCopySpacedItems(copy, p, worldFromTrack);
        return copy;
    }

    /// <summary>A full copy of <paramref name="src"/> named with " clone" appended; the template's mesh is never written.</summary>
    internal static Mesh CloneMesh(Mesh src) => src.Copy(src.Name + " clone");
}
