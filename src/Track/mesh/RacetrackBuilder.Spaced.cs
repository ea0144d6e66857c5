/*
 * Sets a template's spaced items, such as those repeated at a fixed distance, along the path
 * section of one copy. For each item it finds the spacing group, takes that group's state as
 * CopyWalk left it for this copy, steps to the first slot in the section and instantiates the item
 * at each slot up to the end. The items are moved and turned as a whole, not bent like the
 * continuous meshes. The copy object must already be in its final place, since local transforms
 * are taken relative to it.
 */
using System.Globalization;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// Places, under <paramref name="templateCopy"/>, every spaced item of <c>p.Template</c> whose slot falls inside
    /// <c>p.PathSection</c>: slots at ZOffset + SpacingBefore + k × Spacing of the item's group state, each a rigid
    /// instance of the item on the path's frame there.
    /// </summary>
    internal static void CreateMeshTemplateCopySpacedItems(SceneObject templateCopy, RacetrackTemplateCopyParams p, Matrix4 worldFromTrack)
    {
        var engine = templateCopy.Engine ?? throw new InvalidOperationException($"Template copy '{templateCopy.Name}' is not in a running scene.");
        var template = p.Template;
        var path = p.PathSection.Path;
        float segmentLength = path.Params.SegmentLength;
        // Worked out when the first item is placed and then shared by the rest, so the copy must
        // not move during the loop.
        Matrix4? copyFromWorld = null;

        foreach (var item in template.FindSubtrees<RacetrackSpaced>())
        {
            var group = item.SceneObject.GetComponentInParent<RacetrackSpacingGroup>(includeInactive: true);
            if (group is null)
            {
                engine.Log.Error("Cannot find spacing group for spaced template component: " + item.SceneObject.Name);
                continue;
            }
            if (group.Index < 0 || group.Index >= MaxSpacingGroups)
            {
                engine.Log.Error("Invalid spacing group " + group.Index.ToString(CultureInfo.InvariantCulture) + " found in template: " + template.SceneObject.Name);
                continue;
            }
            // ActivateTemplateSpacingGroups passes over the same bad indices and spacings
            // silently; here they are logged and the item is left out.
            if (group.Spacing < segmentLength)
            {
                engine.Log.Error("Spacing too small in spacing group, in template: " + template.SceneObject.Name);
                continue;
            }
            var state = p.SpacingGroupStates[group.Index];
            if (!state.IsActive || !(state.Spacing > 0f))
            {
                // The walk never brought this group into force (it sits on an inactive object or above the
                // template), so it has no rhythm to follow.
                continue;
            }

            float spacing = state.Spacing;
            float z = state.ZOffset;
            // Skips slots before the section. With ZOffset 10, 2 before, a spacing of 5 and a
            // start at 20, slots 12 and 17 are passed and the first one used is 22.
            while (z + state.SpacingBefore < p.PathSection.StartZ)
            {
                z = Advance(z, spacing, "a spacing group");
            }
            float end = p.PathSection.EndZ;
            // On a looping track, the part of the last copy beyond the track's length gets no
            // items; other overrun options use the whole section.
            if (end > path.TotalLength && path.Params.Overrun == RacetrackMeshOverrunOption.Loop)
            {
                end = path.TotalLength;
            }

            var itemMatrix = template.GetTemplateFromSubtreeMatrix(item);
            RacetrackWidenRanges.Ranges? ranges = null;
            string suffix = " Spacing group " + group.Index.ToString(CultureInfo.InvariantCulture);

            for (; z + state.SpacingBefore < end; z = Advance(z, spacing, "a spacing group"))
            {
                var segment = path.GetSegmentAndOffset(z + state.SpacingBefore, out float segZ);
                float pitch = RacetrackUtil.LocalAngle(segment.Direction.X);
                float bank = RacetrackUtil.LocalAngle(segment.Direction.Z);
                // Too steep or too banked in either direction leaves this slot empty. The loop
                // still advances, so later slots keep their places.
                if (MathF.Abs(pitch) > item.MaxXAngle || MathF.Abs(bank) > item.MaxZAngle)
                {
                    continue;
                }

                var instance = engine.Instantiate(item.SceneObject, templateCopy.Transform);
                instance.IsStatic = templateCopy.IsStatic;
                instance.Name += suffix;
                instance.AddComponent<RacetrackSpacedCopy>().SpacingGroupIndex = group.Index;

                // Starts from the unwidened matrix at each slot, so one slot's sideways shift does
                // not add to the next.
                var t = itemMatrix;
                if (item.ApplyWidening)
                {
                    float x = t.m03;
                    ranges ??= GetWidenRangeForSubtree(template, item);
                    float widened = ranges.Value.Apply(x, segment.GetWidening(segZ));
                    if (widened != x)
                    {
                        // Multiplied from the left, the shift runs along the template's x axis
                        // whatever the item's own rotation.
                        t = Matrix4.Translate(new Vector3(widened - x, 0f, 0f)) * t;
                    }
                }
                var s = template.XZAxisTransform == RacetrackTransformType.Shear ? segment.GetShearSegmentToTrack(segZ) : segment.GetSegmentToTrack(segZ);
                var trackFromItem = s * t;
                if (item.IsVertical)
                {
                    // Has to follow the placing on the segment, whose pitch and bank would
                    // otherwise tilt the item again.
                    trackFromItem = RacetrackUtil.AlignYAxisToWorldY(trackFromItem);
                }
                copyFromWorld ??= templateCopy.Transform.LocalToWorldMatrix.Inverse;
                // Read right to left: item to track, track to world, world to copy. The result is
                // then split into position, rotation and scale, relative to the copy that is the
                // instance's parent.
                var copyFromItem = copyFromWorld.Value * worldFromTrack * trackFromItem;
                instance.Transform.LocalPosition = copyFromItem.MultiplyPoint(Vector3.Zero);
                instance.Transform.LocalRotation = copyFromItem.Rotation;
                instance.Transform.LocalScale = copyFromItem.LossyScale;
            }
        }
    }
}
