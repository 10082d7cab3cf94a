/*
 * Checks how EngineObject.Instantiate copies a tree of objects with their components. Wiring holds
 * one field for each kind of reference or value, and the main test fills it on a template, makes a
 * copy and compares the two. References into the tree must point at the copy's own parts, while
 * those leading outside stay as they are. The second test covers a source that is inactive.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain nested object, not a component: the copy must get its own instance, with the
    /// reference inside it remapped too.
    /// </summary>
    [Serializable]
    public class Tuning
    {
        public float Grip = 1f;
        public GameObject? Part;
    }

    public class Wiring : Behaviour
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Wiring? Sibling;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        /// <summary>
        /// The field hides the type name Array inside this class, so the initializer has to spell
        /// out System.Array.
        /// </summary>
        public GameObject[] Array = System.Array.Empty<GameObject>();
        public Tuning Settings = new();
        public int Number;
        /// <summary>
        /// Left out of the copy: the template holds 99, yet the clone shows the 7 set by this
        /// initializer.
        /// </summary>
        [NonSerialized] public int Runtime = 7;
        public bool Awoken;

        /// <summary>
        /// Becomes true if Inside was filled before Awake ran, which lets the test see the order of
        /// copying and waking.
        /// </summary>
        protected internal override void Awake() => Awoken = Inside != null;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        GameObject template = null!, outside = null!;
        host.Load(_ =>
        {
            outside = new GameObject("outside");
            template = GameObject.CreateTemplate("Taxi_1");
            var arrow = template.AddChild("DD", new Vector3(0, 2, 0));
            var wheel = template.AddChild("Wheel");
            var w = template.AddComponent<Wiring>();
            var other = arrow.AddComponent<Wiring>();
            w.Inside = arrow;
            w.InsideTransform = wheel.Transform;
            w.Sibling = other;
            w.Outside = outside;
            w.Parts.Add(arrow);
            w.Parts.Add(outside);
            w.Array = new[] { wheel };
            w.Settings.Part = wheel;
            w.Settings.Grip = 2.5f;
            w.Number = 42;
            w.Runtime = 99;
        });

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 5), Quaternion.Identity);
        var cw = copy.GetComponent<Wiring>()!;
        var tw = template.GetComponent<Wiring>()!;

        Assert.Equal("Taxi_1(Clone)", copy.Name);
        Assert.False(copy.IsTemplate);
        Assert.Same(copy.Transform.Find("DD")!.GameObject, cw.Inside);
        Assert.Same(copy.Transform.Find("Wheel"), cw.InsideTransform);
        Assert.Same(copy.Transform.Find("DD")!.GameObject.GetComponent<Wiring>(), cw.Sibling);
        Assert.Same(outside, cw.Outside);
        Assert.NotSame(tw.Parts, cw.Parts);
        // The list is new and its entries are treated one by one: the first is remapped to the
        // clone's child, the second still points outside.
        Assert.Same(cw.Inside, cw.Parts[0]);
        Assert.Same(outside, cw.Parts[1]);
        Assert.Same(copy.Transform.Find("Wheel")!.GameObject, cw.Array[0]);
        Assert.NotSame(tw.Settings, cw.Settings);
        Assert.Equal(2.5f, cw.Settings.Grip);
        Assert.Same(copy.Transform.Find("Wheel")!.GameObject, cw.Settings.Part);
        Assert.Equal(42, cw.Number);
        Assert.Equal(7, cw.Runtime);
        Assert.True(cw.Awoken, "Awake runs after the fields are copied");
        Assert.False(tw.Awoken, "templates never come to life");
        // The root sits at (10, 0, 5) and the child's local offset is (0, 2, 0), which gives (10,
        // 2, 5) in the world.
        Assert.Equal(new Vector3(10, 2, 5), copy.Transform.Find("DD")!.Position);
        // The template is untouched.
        Assert.Same(template.Transform.Find("DD")!.GameObject, tw.Inside);
    }

    [Fact]
    public void CopyOfAnInactiveTreeStaysInactive()
    {
        using var host = new HeadlessHost();
        GameObject src = null!;
        host.Load(_ =>
        {
            src = new GameObject("car");
            src.AddComponent<Probe>();
            src.SetActive(false);
        });
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        host.Step();
        // One step after activation gives one update; the source never ran, so its own count was
        // still 0 when copied.
        Assert.Equal(1, copy.GetComponent<Probe>()!.Updates);
    }
}
