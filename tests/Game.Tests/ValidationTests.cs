/*
 * Checks how CheckedComponent inspects the public fields of its subclasses and reports faults to
 * the log. The nested component classes are the test material: Sample covers field kinds and
 * markers, Mutual a reference cycle, Linker automatic links and RuntimeOnly the opt-out. Some
 * tests call InitCheckedComponent themselves on objects outside a scene, others add the object to
 * a scene and let creation trigger the check. The outcome is read from captured errors, linked
 * fields and isInitialized.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests;

public class ValidationTests
{
    /// <summary>
    /// Its defaults pass the check except links, which is empty and unmarked, so a test has to fill
    /// that array or expect an error for it.
    /// </summary>
    public class Sample : CheckedComponent
    {
        public float speed;
        [CanBeNegative] public float offset;
        public int count;
        public string title = "ok";
        [CanBeEmpty] public string note = "";
        public SceneObject[] links = Array.Empty<SceneObject>();
        [CanBeEmpty] public SceneObject[] optional = Array.Empty<SceneObject>();
        [CanHaveNullElements] public SceneObject?[] holes = { null };
        public bool flag;
        public Color tint;
        [HideInInspector] public string hidden = "";
        [NonSerialized] public string runtime = "";
        /// <summary>
        /// The private field and the property reading it are empty, yet the tests expect no error
        /// for them.
        /// </summary>
        string _private = "";
        public string Private => _private;
    }

    /// <summary>
    /// Returns the errors of a single check on a Sample that setup has altered. links gets a valid
    /// element first, so setup can still overwrite it. The log is cleared last, to count just what
    /// InitCheckedComponent writes, and the errors are copied before the host is disposed.
    /// </summary>
    static List<string> Validate(Action<Sample> setup)
    {
        using var t = new TestHost();
        var o = new SceneObject("Obj");
        var s = o.AddComponent<Sample>();
        s.links = new[] { new SceneObject("a") };
        setup(s);
        t.Host.LogCapture.Clear();
        s.InitCheckedComponent();
        return t.Errors.ToList();
    }

    [Theory]
    [InlineData("speed=-0.5", "speed is -0.5 in Sample on object Obj. It can't be < 0. You should set it to something >= 0 in the Inspector")]
    [InlineData("count=-3", "count is -3 in Sample on object Obj. It can't be < 0. You should set it to something >= 0 in the Inspector")]
    [InlineData("title=", "title is empty in Sample on object Obj. You should set some text for it in the Inspector")]
    [InlineData("links=", "links array empty in Sample on object Obj. Make sure you have filled the array in Inspector")]
    [InlineData("links=null", "A null element found in array links in Sample on object Obj. Make sure you set up the links to all array elemens in Inspector")]
    public void Each_fault_logs_its_message_once(string fault, string message)
    {
        var errors = Validate(s =>
        {
            switch (fault)
            {
                case "speed=-0.5": s.speed = -0.5f; break;
                case "count=-3": s.count = -3; break;
                case "title=": s.title = ""; break;
                case "links=": s.links = Array.Empty<SceneObject>(); break;
                case "links=null": s.links = new SceneObject[] { new("a"), null! }; break;
            }
        });
        Assert.Equal(new[] { message }, errors);
    }

    [Fact]
    public void Markers_and_unchecked_kinds_log_nothing()
    {
        // The -1 and the empty values would fail without their markers, as the theory above shows
        // for speed, title and links. flag and tint carry no marker, because their kinds are not
        // checked.
        var errors = Validate(s =>
        {
            s.offset = -1;
            s.note = "";
            s.optional = Array.Empty<SceneObject>();
            s.holes = new SceneObject?[] { null };
            s.flag = false;
            s.tint = default;
            s.hidden = "";
            s.runtime = "";
        });
        Assert.Empty(errors);
    }

    public class Mutual : CheckedComponent
    {
        public Mutual? other;
    }

    [Fact]
    public void Components_referring_to_each_other_are_validated_once_each()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Mutual>();
        var b = new SceneObject("B").AddComponent<Mutual>();
        a.other = b; b.other = a;
        // One call on a has to reach b through the field. As b points back to a, the check must
        // recognise a component it has already begun, or it would never end.
        a.InitCheckedComponent();
        Assert.True(a.isInitialized);
        Assert.True(b.isInitialized);
    }

    [RequireComponent(typeof(Camera))]
    public class Linker : CheckedComponent
    {
        [AutoLink] public Camera? cam;
        [AutoLink] public SpriteRenderer? notRequired;
    }

    [Fact]
    public void AutoLink_fills_required_companions_only_and_reports_missing_ones()
    {
        using var t = new TestHost();
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        o.AddComponent<SpriteRenderer>();
        var l = o.AddComponent<Linker>();
        l.InitCheckedComponent();
        Assert.Same(cam, l.cam);
        // A SpriteRenderer sits on the same object, but RequireComponent names just Camera, so
        // this field stays null despite its AutoLink.
        Assert.Null(l.notRequired);

        var bare = new SceneObject("Bare").AddComponent<Linker>();
        t.Host.LogCapture.Clear();
        bare.InitCheckedComponent();
        Assert.Contains("Component Camera is required by Linker on object Bare but the component is missing", t.Errors);
    }

    [CanBeAddedInRuntime]
    public class RuntimeOnly : CheckedComponent
    {
        public string title = "";
        public bool awoken;
        public override void OnAwake() => awoken = true;
    }

    [Fact]
    public void Runtime_classes_skip_validation_at_creation_but_still_awake()
    {
        using var t = new TestHost();
        var o = new SceneObject("R");
        var r = o.AddComponent<RuntimeOnly>();
        t.AddToScene(o);
        Assert.True(r.awoken);
        Assert.False(r.isInitialized);
        // The empty title would be an error in a component checked at creation. The attribute on
        // the class skips that check, so isInitialized stays false although OnAwake ran.
        Assert.DoesNotContain(t.Errors, e => e.Contains("title is empty"));
    }

    [Fact]
    public void Creation_validates_then_asks_the_other_components_of_the_object()
    {
        using var t = new TestHost();
        var o = new SceneObject("Host");
        var first = o.AddComponent<Sample>();
        first.links = new[] { new SceneObject("x") };
        var child = new SceneObject("Child");
        child.transform.SetParent(o.transform, false);
        var second = child.AddComponent<Sample>();
        second.title = "";
        second.links = new[] { new SceneObject("y") };
        // Adding the parent alone must also check the child, whose empty title is the one fault,
        // since both components have filled links.
        t.AddToScene(o);
        Assert.True(second.isInitialized);
        Assert.Single(t.Errors, e => e == "title is empty in Sample on object Child. You should set some text for it in the Inspector");
    }
}
