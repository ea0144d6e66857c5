/*
 * Tests for the transform hierarchy: world and local poses, reparenting, child order, and searches
 * through the object tree. The tests build small trees in a HeadlessHost and read the results
 * directly, without running a frame, so changes to a parent have to be visible at once. Computed
 * poses are mostly compared within a small distance because rotation and scaling bring rounding
 * errors.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldPoseFollowsParentChanges()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent is changed after the child was placed, so a world pose remembered from before
        // would give a wrong answer.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 3);

        // Scale comes first, then rotation, then translation: (0, 0, 2) becomes (0, 0, 6), a
        // quarter turn about Y takes it to (6, 0, 0), and adding the parent's position gives (16,
        // 0, 0).
        Assert.True(Vector3.Distance(new Vector3(16, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position)) < 1e-4f);
        // The two matrices are inverses, so the product should be the identity; one diagonal and
        // one off-diagonal entry are sampled.
        var back = child.Transform.WorldToLocalMatrix * child.Transform.LocalToWorldMatrix;
        Assert.True(MathF.Abs(back.m00 - 1f) < 1e-4f && MathF.Abs(back.m03) < 1e-4f);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseUnlessAskedNotTo()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = host.Engine.CreateObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        // By default the world position is kept and the local one is recomputed: (1, 1, 1) - (5,
        // 0, 0) = (-4, 1, 1).
        b.Transform.SetParent(a.Transform);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), b.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-4, 1, 1), b.Transform.LocalPosition) < 1e-5f);

        // With false the local position is kept instead, so the same numbers become the world
        // position once there is no parent.
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vector3(-4, 1, 1), b.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void ChildrenKeepOrderAndSiblingIndexCanMoveThem()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            host.Engine.CreateObject(n, root.Transform);
        }
        Assert.Equal(names, root.Transform.Children.Select(c => c.SceneObject.Name));
        // Moving the last child to the front shifts the others back by one, which is why "b" ends
        // at index 2.
        root.Transform.GetChild(2).SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, root.Transform.Find("b")!.SiblingIndex);
    }

    [Fact]
    public void SearchesFindComponentsInChildrenParentsAndByTag()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("root");
        var hidden = host.Engine.CreateObject("hidden", root.Transform);
        var leaf = host.Engine.CreateObject("leaf", hidden.Transform);
        var marker = leaf.AddComponent<Recorder>();
        leaf.Tag = "Player";
        // Only the middle object is switched off. The leaf keeps its own active flag, yet default
        // searches must skip it because a parent is inactive.
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(marker, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(host.Engine.FindObjectOfType<Recorder>());
        Assert.Same(marker, host.Engine.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(host.Engine.FindWithTag("Player"));

        hidden.SetActive(true);
        Assert.Same(marker, host.Engine.FindObjectOfType<Recorder>());
        Assert.Same(leaf, host.Engine.FindWithTag("Player"));
        // The search upwards begins with the object itself, which is where the marker sits. From
        // root it finds nothing, because it does not look down.
        Assert.Same(marker, leaf.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponentInParent<Recorder>());
        Assert.Same(leaf, host.Engine.Find("leaf"));
    }
}
