using System.Numerics;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>A kinematic body moved through a body that does not move: trigger callbacks only where a trigger is.</summary>
public class KinematicTriggerTests
{
    [Theory]
    [InlineData(false, true, false, false, 1)] // a solid mover through a static trigger
    [InlineData(true, false, false, false, 1)] // a trigger on the mover, through a static solid
    [InlineData(false, true, true, false, 1)] // through a trigger on a kinematic body standing still
    [InlineData(false, false, false, false, 0)] // two solids: no trigger anywhere
    [InlineData(false, true, false, true, 0)] // layers that do not meet
    public void A_kinematic_mover_meets_what_it_passes_only_through_triggers(bool moverTrigger, bool gateTrigger, bool gateKinematic, bool layersApart, int crossings)
    {
        using var scene = new PhysicsScene();
        if (layersApart)
        {
            scene.Physics.SetLayerCollision(0, 4, false);
        }
        var gate = scene.Engine.CreateObject("Gate");
        gate.Layer = layersApart ? 4 : 0;
        gate.AddComponent<BoxCollider>().IsTrigger = gateTrigger;
        if (gateKinematic)
        {
            gate.AddComponent<RigidBody>().IsKinematic = true;
        }
        var gateLog = gate.AddComponent<ContactLog>();
        var mover = scene.Box(new Vector3(-3f, 0f, 0f), name: "Mover");
        mover.IsKinematic = true;
        mover.GetComponent<BoxCollider>()!.IsTrigger = moverTrigger;
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();

        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }

        Assert.Equal(crossings, gateLog.Count("TriggerEnter Mover"));
        Assert.Equal(crossings, gateLog.Count("TriggerExit Mover"));
        Assert.Equal(crossings, moverLog.Count("TriggerEnter Gate"));
        Assert.Equal(crossings, moverLog.Count("TriggerExit Gate"));
        Assert.Equal(0, gateLog.Count("Collision") + moverLog.Count("Collision"));
    }
}
