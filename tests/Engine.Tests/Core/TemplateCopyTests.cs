/*
 * Checks how SceneObject.Instantiate copies a tree of objects, and the transform rules such a copy
 * leans on: swapping in a Transform subclass, reparenting and the scene's list of roots. Build
 * makes a filled template outside the scene and one object inside it; tests then copy the template
 * and compare copy, source and outsider by identity. What woke, and in what order, is read from
 * the shared Journal. Those tests compare the whole log, so it has to be empty when they begin.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>A transform subclass with configuration of its own (as interface rectangles have).</summary>
public class PinnedTransform : Transform
{
    /// <summary>
    /// Aimed at a child of the same template in the test, so a right copy must hold the copied
    /// child here, not this one.
    /// </summary>
    public SceneObject? pinnedTo;
    public float margin;
}

/// <summary>A transform subclass that notes when it wakes.</summary>
public class WakingTransform : Transform
{
    /// <summary>
    /// Writes one fixed line per wake, so a whole-log comparison also shows a second wake.
    /// </summary>
    protected internal override void Awake() => Journal.Add("transform.Awake");
}

/// <summary>Remembers where it was when it woke.</summary>
public class PlaceRecorder : Component
{
    /// <summary>
    /// Written only in Awake and left alone afterwards. Comparing it with the final placement
    /// therefore tells whether the copy was placed before or after it woke.
    /// </summary>
    [NonSerialized] public Vector3 positionAtAwake;
    [NonSerialized] public float rotationAtAwake;
    protected internal override void Awake() { positionAtAwake = transform.position; rotationAtAwake = transform.rotation; }
}

public sealed class TemplateCopyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene is carried over from
    /// one case to the next; Dispose then ends the host.
    /// </summary>
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>root(Everything, Probe) → child(Probe) → grand; and an object outside the template.</summary>
    (SceneObject root, SceneObject child, SceneObject grand, SceneObject outside) Build()
    {
        // Made through the scene, whereas root, child and grand come from the plain constructor
        // and belong to no scene. Only the latter three form the template.
        var outside = _t.Scene.CreateObject("outside");
        outside.AddComponent<Probe>().label = "outside";
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grand = new SceneObject("grand");
        child.transform.SetParent(root.transform);
        grand.transform.SetParent(child.transform);
        var e = root.AddComponent<Everything>();
        var rootProbe = root.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        childProbe.label = "child";
        // Plain values differ from their type's defaults where that matters, so a field the copier
        // skipped would show up as a mismatch.
        e.i = 5; e.s = "text"; e.mood = Mood.Sad; e.v3 = new Vector3(1, 2, 3);
        e.obj = child;
        e.probe = childProbe;
        // Despite the field's name this holds the outside object: it is the single-reference case
        // that must come through a copy unchanged.
        e.grandchild = outside;
        // Mixes the root itself, a deep descendant and an outsider, so the copier has to decide
        // element by element whether to redirect.
        e.objs = new List<SceneObject> { root, grand, outside };
        e.probes = new[] { rootProbe, childProbe, outside.GetComponent<Probe>()! };
        e.ints = new[] { 1, 2 };
        e.record = new Slot { n = 3, target = grand, probe = childProbe };
        // One element points out of the template and one into it, which tests redirection through
        // an array of nested objects.
        e.records = new[] { new Slot { n = 1, target = outside }, new Slot { n = 2, target = child } };
        e.link = new Link { weight = 2, to = grand };
        // This and Counter are given content only so that the test can see them come back empty
        // and zero in the copy.
        e.runtime["x"] = 1;
        e.Counter = 9;
        return (root, child, grand, outside);
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_outside_references_stay()
    {
        var (root, child, grand, outside) = Build();
        var copy = SceneObject.Instantiate(root);
        var e = copy.GetComponent<Everything>()!;
        var src = root.GetComponent<Everything>()!;
        // The copied descendants are looked up by path from the copy's own transform, so the
        // identity checks below do not depend on the references being tested.
        var cChild = copy.transform.Find("child")!.sceneObject;
        var cGrand = copy.transform.Find("child/grand")!.sceneObject;

        Assert.NotSame(root, copy);
        Assert.Equal((5, "text", Mood.Sad, new Vector3(1, 2, 3)), (e.i, e.s, e.mood, e.v3));
        Assert.Same(cChild, e.obj);
        Assert.Same(cChild.GetComponent<Probe>(), e.probe);
        Assert.Same(outside, e.grandchild);
        // The source list is root, grand, outside. The first two turn into their copies, the third
        // stays, and the order is kept.
        Assert.Equal(new[] { copy, cGrand, outside }, e.objs);
        Assert.Equal(new[] { copy.GetComponent<Probe>(), cChild.GetComponent<Probe>(), outside.GetComponent<Probe>() }, e.probes);
        // A list or array shared with the template would let a change in the copy alter the
        // template, so the containers must be new even where their contents are equal.
        Assert.NotSame(src.objs, e.objs);
        Assert.NotSame(src.ints, e.ints);
        Assert.Equal(src.ints, e.ints);
        // records are copied, and their references follow the copy
        Assert.NotSame(src.record, e.record);
        Assert.Equal(3, e.record.n);
        Assert.Same(cGrand, e.record.target);
        Assert.Same(cChild.GetComponent<Probe>(), e.record.probe);
        Assert.Same(outside, e.records[0].target);
        Assert.Same(cChild, e.records[1].target);
        Assert.Equal(2, e.link.weight);
        Assert.Same(cGrand, e.link.to); // a struct's references follow the copy as well
        // the original is untouched
        Assert.Same(child, src.obj);
        Assert.Same(grand, src.record.target);
        // run-time state starts fresh
        Assert.Empty(e.runtime);
        Assert.NotSame(src.runtime, e.runtime);
        // The source was set to 9, so zero shows that the value was not carried over.
        Assert.Equal(0, e.Counter);
        Assert.Equal("child", cChild.GetComponent<Probe>()!.label);
    }

    [Fact]
    public void A_transform_subclass_and_its_references_are_copied()
    {
        var root = new SceneObject("root");
        // Adding a Transform subclass replaces the object's plain transform. It is done before the
        // child is attached, so root.transform below is already the pinned one.
        var pinned = root.AddComponent<PinnedTransform>();
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        pinned.pinnedTo = child;
        pinned.margin = 4;
        pinned.localPosition = new Vector3(2, 3, 0);

        var copy = SceneObject.Instantiate(root);
        // IsType asks for the exact class, so a copy that fell back to a plain Transform fails
        // here.
        var ct = Assert.IsType<PinnedTransform>(copy.transform);
        Assert.Equal(4, ct.margin);
        Assert.Same(copy.transform.Find("child")!.sceneObject, ct.pinnedTo);
        Assert.Equal(new Vector3(2, 3, 0), ct.localPosition);
        // The child must hang on the subclass instance; a link to a transform that was replaced
        // during copying would be stale.
        Assert.Same(ct, copy.transform.Find("child")!.parent);
    }

    [Fact]
    public void A_transform_subclass_added_to_a_live_object_replaces_the_plain_one_and_wakes()
    {
        var parent = _t.Scene.CreateObject("parent");
        var o = _t.Scene.CreateObject("o");
        var child = new SceneObject("child");
        o.transform.SetParent(parent.transform);
        child.transform.SetParent(o.transform);
        o.transform.localPosition = new Vector3(1, 2, 0);
        // The swap happens while the object has a parent, a child and a position of its own. The
        // new transform must take over all three, and the asserts below check them one by one.
        var t = o.AddComponent<WakingTransform>();
        Assert.Same(t, o.transform);
        Assert.Equal(new Vector3(1, 2, 0), t.localPosition);
        Assert.Same(t, child.transform.parent);
        Assert.Same(parent.transform, t.parent);
        // Index 0 was the old transform's place in the parent's child list; had the old one been
        // left there, it would be found instead.
        Assert.Same(t, parent.transform.GetChild(0));
        Assert.Equal(new[] { "transform.Awake" }, Journal.Lines);
    }

    [Fact]
    public void Instantiate_of_a_component_answers_the_matching_component_of_the_copy()
    {
        var (root, child, _, _) = Build();
        var p = child.GetComponent<Probe>()!;
        // Given a component, Instantiate copies the object that carries it and returns the
        // counterpart on the copy.
        var copyProbe = SceneObject.Instantiate(p);
        Assert.NotSame(p, copyProbe);
        Assert.Equal("child", copyProbe.label);
        Assert.Equal("child", copyProbe.sceneObject.name);
        // The source hangs under root, yet the copy gets no parent when none is passed.
        Assert.Null(copyProbe.sceneObject.parent);
    }

    [Fact]
    public void Copies_keep_disabled_components_and_inactive_children()
    {
        var root = new SceneObject("A");
        var p = root.AddComponent<Probe>();
        p.enabled = false;
        var b = new SceneObject("B");
        b.AddComponent<Probe>();
        b.SetActive(false);
        b.transform.SetParent(root.transform);

        // The template belongs to no scene and logs nothing itself, so the single A.Awake line
        // below comes from the copy.
        var copy = SceneObject.Instantiate(root);
        Assert.False(copy.GetComponent<Probe>()!.enabled);
        Assert.False(copy.transform.Find("B")!.sceneObject.activeSelf);
        Assert.Equal(new[] { "A.Awake" }, Journal.Lines); // woken but not enabled; B stays asleep
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copying_under_a_parent_places_the_copy_before_it_wakes(bool worldPositionStays)
    {
        var parent = _t.Scene.CreateObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localRotation = 90;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var template = new SceneObject("t");
        template.transform.localPosition = new Vector3(1, 0, 0);
        template.transform.localRotation = 10;
        template.AddComponent<PlaceRecorder>();

        // With the world position kept, the copy stays at (1, 0, 0) turned by 10, whatever the
        // parent's placement. Otherwise its local (1, 0, 0) is doubled to (2, 0, 0), turned by 90
        // to (0, 2, 0) and moved by the parent to (10, 2, 0).
        var copy = SceneObject.Instantiate(template, parent.transform, worldPositionStays);
        var rec = copy.GetComponent<PlaceRecorder>()!;
        if (worldPositionStays)
        {
            AssertNear(new Vector3(1, 0, 0), copy.transform.position);
            Assert.Equal(10, copy.transform.rotation, 3);
            AssertNear(Vector3.One, copy.transform.lossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(1, 0, 0), copy.transform.localPosition);
            AssertNear(new Vector3(10, 2, 0), copy.transform.position);
        }
        // The recorder ran during Instantiate, so a copy that woke first and was placed later
        // would have noted another position.
        AssertNear(copy.transform.position, rec.positionAtAwake);
        Assert.Equal(copy.transform.rotation, rec.rotationAtAwake, 3);
    }

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_position_rotation_and_scale()
    {
        var a = _t.Scene.CreateObject("a");
        a.transform.localPosition = new Vector3(3, 4, 0);
        a.transform.localRotation = 30;
        a.transform.localScale = new Vector3(2, 3, 1);
        var b = _t.Scene.CreateObject("b");
        b.transform.localPosition = new Vector3(-5, 1, 0);
        b.transform.localRotation = -45;
        b.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var o = _t.Scene.CreateObject("o");
        o.transform.SetParent(a.transform, worldPositionStays: false);
        o.transform.localPosition = new Vector3(1, 1, 0);
        o.transform.localRotation = 15;
        // World values are taken while o is under a; the rotation, for one, is 30 + 15 = 45. Under
        // b, turned by -45, the local rotation has to become 90 to keep it.
        var (pos, rot, scale) = (o.transform.position, o.transform.rotation, o.transform.lossyScale);

        o.transform.SetParent(b.transform);
        AssertNear(pos, o.transform.position);
        Assert.Equal(rot, o.transform.rotation, 3);
        AssertNear(scale, o.transform.lossyScale);

        o.transform.SetParent(null);
        AssertNear(pos, o.transform.position);
        Assert.Contains(o, _t.Scene.roots);

        // As a root, o has a local position equal to its world position. Moving it under a with
        // local values kept turns those same numbers into its offset from a.
        o.transform.SetParent(a.transform, worldPositionStays: false);
        Assert.Equal(new Vector3(pos.X, pos.Y, pos.Z), o.transform.localPosition);
        // o is a child of a by now, so this would close a loop. The refusal depends on the
        // reparenting just above.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(o.transform));
    }

    [Fact]
    public void Adding_a_scene_child_as_a_root_lists_it_once()
    {
        var a = _t.Scene.CreateObject("a");
        var c = _t.Scene.CreateObject("c");
        c.transform.SetParent(a.transform);
        _t.Scene.Add(c);
        // Looks only for entries equal to c, so the other root in the scene does not matter.
        Assert.Single(_t.Scene.roots, c);
        SceneObject.Destroy(c);
        // A second entry for c would survive a single removal and be caught here.
        Assert.DoesNotContain(c, _t.Scene.roots);
    }

    /// <summary>
    /// Compares by distance with a fixed tolerance, since placements that went through rotation and
    /// scaling seldom match to the last bit of a float.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
