/*
 * Tests for Engine.Instantiate, which copies an object with its children and components. The
 * nested components hold sample fields of different kinds, and the tests compare a copy with its
 * source to see which values are carried over, redirected to the copied children, shared or left
 * at their initial value. Most sources are made with MakeTemplate, which leaves the object
 * inactive, so its components do not wake while they are being configured; the copies are active
 * and wake during Instantiate.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// The Serializable attribute is what makes this plain class part of the copied data. The copy
    /// gets its own instance, including its own Gears array.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float Grip = 1f;
        public int[] Gears = [1, 2, 3];
    }

    /// <summary>
    /// One field for each kind of reference or value the copier has to tell apart.
    /// </summary>
    public sealed class Wiring : Component
    {
        public SceneObject? Inner;
        public Wiring? Sibling;
        public Transform? InnerTransform;
        public SceneObject? Outside;
        public List<SceneObject> InnerList = [];
        public float[] Curve = [0f, 1f];
        public Tuning Settings = new();
        public string Label = "";
        /// <summary>
        /// Opts a public field out of copying, so a copy keeps the 7 from the initializer.
        /// </summary>
        [NonSerialized]
        public int Scratch = 7;
        public int AwakeCount;

        protected override void Awake() => AwakeCount++;
    }

    /// <summary>Configuration held in non-public places beside runtime state of the same shapes.</summary>
    public sealed class Mixed : Component
    {
        /// <summary>
        /// Private fields are left behind unless they carry this attribute, so the plain _state
        /// beside it tests the default.
        /// </summary>
        [CopyOnInstantiate] private float _tuned;
        private float _state;

        public event Action? Hit;

        /// <summary>
        /// Places the attribute on the hidden backing field, which is where the property's value is
        /// held.
        /// </summary>
        [field: CopyOnInstantiate]
        public string Mode { get; set; } = "";

        public int Hits { get; private set; }

        public float Tuned => _tuned;

        public float State => _state;

        public void Tune(float value) => _tuned = value;

        public void Drive(float value) => _state = value;

        public void Raise()
        {
            Hits++;
            Hit?.Invoke();
        }
    }

    [Fact]
    public void A_copy_takes_the_opted_in_configuration_but_neither_the_runtime_state_nor_the_listeners_of_its_template()
    {
        using var host = new HeadlessHost();
        var template = host.Engine.CreateObject("car").MakeTemplate();
        var original = template.AddComponent<Mixed>();
        original.Tune(3f);
        original.Mode = "drift";
        original.Drive(42f);
        int heard = 0;
        original.Hit += () => heard++;
        // Leaves the template with one hit and one heard call, so that copying either the counter
        // or the subscriber list would show.
        original.Raise();

        var copy = host.Engine.Instantiate(template).GetComponent<Mixed>()!;
        copy.Raise();

        Assert.Equal(3f, copy.Tuned);
        Assert.Equal("drift", copy.Mode);
        Assert.Equal(0f, copy.State);
        // One hit means the counter began at 0 in the copy; a carried-over count would read 2.
        Assert.Equal(1, copy.Hits);
        // The template's listener heard the template only: the copy's event has no subscribers of its own yet.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void CopyRemapsInnerReferencesAndKeepsOuterOnes()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var outside = engine.CreateObject("outside");
        var template = engine.CreateObject("car").MakeTemplate();
        var body = engine.CreateObject("body", template.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rootWiring = template.AddComponent<Wiring>();
        var bodyWiring = body.AddComponent<Wiring>();
        rootWiring.Inner = body;
        rootWiring.Sibling = bodyWiring;
        rootWiring.InnerTransform = body.Transform;
        // This object lies outside the copied tree, so the copy must keep pointing to it, while
        // references to body must move to the copied body.
        rootWiring.Outside = outside;
        rootWiring.InnerList.Add(body);
        rootWiring.Label = "root";
        rootWiring.Scratch = 99;
        rootWiring.Settings.Grip = 2f;

        var copy = engine.Instantiate(template);
        var copyWiring = copy.GetComponent<Wiring>()!;
        var copyBody = copy.Transform.Find("body")!.SceneObject;

        Assert.True(copy.ActiveSelf);
        Assert.False(template.ActiveSelf);
        Assert.Same(copyBody, copyWiring.Inner);
        Assert.Same(copyBody.GetComponent<Wiring>(), copyWiring.Sibling);
        Assert.Same(copyBody.Transform, copyWiring.InnerTransform);
        Assert.Same(outside, copyWiring.Outside);
        // The list itself is new and its elements are remapped as well, not just fields that refer
        // to an object directly.
        Assert.Same(copyBody, Assert.Single(copyWiring.InnerList));
        Assert.NotSame(rootWiring.InnerList, copyWiring.InnerList);
        Assert.Equal("root", copyWiring.Label);
        // The template held 99, so 7 shows that the field was skipped, not copied.
        Assert.Equal(7, copyWiring.Scratch);

        // Serializable settings and arrays are copies, not shared with the template.
        Assert.NotSame(rootWiring.Settings, copyWiring.Settings);
        Assert.Equal(2f, copyWiring.Settings.Grip);
        Assert.NotSame(rootWiring.Curve, copyWiring.Curve);
        Assert.NotSame(rootWiring.Settings.Gears, copyWiring.Settings.Gears);

        Assert.Equal(new Vector3(0, 1, 0), copyBody.Transform.LocalPosition);
        // The copy woke once, during Instantiate, with no frame run. The template stays at 0
        // because it was never active.
        Assert.Equal(1, copyWiring.AwakeCount);
        Assert.Equal(0, rootWiring.AwakeCount);
    }

    [Fact]
    public void EachInstanceOfATemplateAwakesAndStartsOnItsOwn()
    {
        using var host = new HeadlessHost();
        var template = host.Engine.CreateObject("t").MakeTemplate();
        template.AddComponent<Wiring>();
        var a = host.Engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = host.Engine.Instantiate(template);
        // Start needs a frame, unlike Awake, so IsStarted is checked only after this.
        host.Run(1);
        Assert.Equal(1, a.GetComponent<Wiring>()!.AwakeCount);
        Assert.Equal(1, b.GetComponent<Wiring>()!.AwakeCount);
        Assert.True(a.GetComponent<Wiring>()!.IsStarted);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalPose()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = host.Engine.CreateObject("o");
        original.Transform.Position = new Vector3(1, 2, 3);
        // The original has no parent, so its local position is (1, 2, 3). Keeping that under a
        // parent at x = 10 gives x = 11; keeping the world position would have left it at 1.
        var copy = host.Engine.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
    }
}
