/*
 * Checks how frame time becomes scaled game time and fixed steps, by running a headless host for a
 * set number of frames of a chosen length. StepCounter counts the fixed steps for the timing
 * tests. The last test plays the same key script twice on fresh hosts and compares where the car
 * ends up.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Timing;

public class FrameLoopTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    [InlineData(2f, 200)]
    public void FixedStepCountFollowsScaledTime(float scale, int expected)
    {
        // 50 frames of 0.02 s make 1 s of real time. The 100 steps expected at scale 1 mean a
        // fixed step of 0.01 s.
        using var host = new HeadlessHost(frameTime: 1f / 50f);
        var counter = host.Engine.CreateObject("c").AddComponent<StepCounter>();
        host.Engine.Time.TimeScale = scale;
        host.Run(50);
        // One step fewer is allowed, because summed float frame times can end just short of the
        // last step.
        Assert.InRange(counter.Steps, expected - 1, expected);
        Assert.Equal(1f * scale, host.Engine.Time.GameTime, 3);
        Assert.Equal(1f, host.Engine.Time.RealTime, 3);
    }

    [Fact]
    public void ASlowFrameIsCappedSoPhysicsCannotSpiral()
    {
        using var host = new HeadlessHost(frameTime: 2f);
        var counter = host.Engine.CreateObject("c").AddComponent<StepCounter>();
        host.Run(3);
        // 30 steps and 0.3 s over 3 frames mean that each 2 s frame counts as only 0.1 s, or 10
        // steps.
        Assert.Equal(30, counter.Steps);
        Assert.Equal(0.3f, host.Engine.Time.GameTime, 4);
    }

    [Fact]
    public void AFrameOverTheStepCapDropsItsBacklogSoTheNextFrameIsNotLongerForIt()
    {
        using var host = new HeadlessHost(frameTime: 0.08f);
        host.Engine.Time.MaxFixedStepsPerFrame = Platform.Timing.Time.RealTimeMaxFixedStepsPerFrame;
        var counter = host.Engine.CreateObject("c").AddComponent<StepCounter>();
        host.Run(1);
        int slow = counter.Steps;
        host.FrameTime = 1f / 60f;
        host.Run(1);

        Assert.Equal(Platform.Timing.Time.RealTimeMaxFixedStepsPerFrame, slow);
        // A frame of 1/60 s holds about 1.67 steps of 0.01 s, so one or two are due; a backlog
        // kept from the slow frame would push the count higher.
        Assert.InRange(counter.Steps - slow, 1, 2);
    }

    [Fact]
    public void TheSameScriptGivesTheSameRun()
    {
        static float Drive()
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            var car = host.Engine.CreateObject("car").AddComponent<ScriptedMover>();
            // D is held inside the time W is held, so the car turns while it is moving and the
            // result depends on both keys.
            host.Script.Hold(10, 70, Input.Key.W).Hold(30, 50, Input.Key.D);
            host.Run(120);
            // Folds X and Z into one number that is compared exactly, with no tolerance.
            return car.Transform.Position.X * 1000f + car.Transform.Position.Z;
        }
        Assert.Equal(Drive(), Drive());
    }

    private sealed class ScriptedMover : Component
    {
        protected override void Update()
        {
            var input = Engine.Input;
            float throttle = input.GetKey(Input.Key.W) ? 1f : 0f;
            Transform.Rotate(new System.Numerics.Vector3(0, input.GetAxis(Input.Key.A, Input.Key.D) * 90f * Time.DeltaTime, 0));
            Transform.Translate(new System.Numerics.Vector3(0, 0, throttle * 10f * Time.DeltaTime));
        }
    }
}
