/*
 * Checks how objects and components are found through the object tree, and how messages sent by
 * name travel down it. Tests start from the tree that Build makes, in which mid is switched off
 * and leaf is inactive through it, so lookups can be compared with and without inactive objects.
 * Probes write to the static Journal, which is how the message tests see who was called and in
 * what order. Errors the host logged are read from the TestHost, which is disposed after each
 * test.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    // root(Probe "root") → mid(inactive, Probe "mid", Bystander) → leaf(Probe "leaf"); root → side(Bystander)
    (SceneObject root, SceneObject mid, SceneObject leaf, SceneObject side) Build()
    {
        var root = _t.Scene.CreateObject("root");
        root.AddComponent<Probe>().label = "root";
        var mid = new SceneObject("mid");
        mid.AddComponent<Probe>().label = "mid";
        mid.AddComponent<Bystander>();
        mid.transform.SetParent(root.transform);
        var leaf = new SceneObject("leaf");
        leaf.AddComponent<Probe>().label = "leaf";
        leaf.transform.SetParent(mid.transform);
        var side = new SceneObject("side");
        side.AddComponent<Bystander>();
        side.transform.SetParent(root.transform);
        // Switched off last, once the tree stands. This leaves leaf's own flag alone, so leaf is
        // inactive just because of its parent, and the Clear below drops whatever the probes wrote
        // during the setup.
        mid.SetActive(false);
        Journal.Clear();
        return (root, mid, leaf, side);
    }

    [Fact]
    public void Find_by_name_prefers_active_objects_and_falls_back_to_inactive_ones()
    {
        var (root, mid, leaf, side) = Build();
        var activeTwin = _t.Scene.CreateObject("leaf");
        Assert.Same(activeTwin, SceneObject.Find("leaf"));
        // Destruction counts at once: the lookup on the next line already passes over the twin,
        // with no frame in between.
        SceneObject.Destroy(activeTwin);
        Assert.Same(leaf, SceneObject.Find("leaf")); // only an inactive one is left
        Assert.Same(side, SceneObject.Find("side"));
        Assert.Null(SceneObject.Find("nobody"));
        // A path is followed one child per segment, through inactive objects as well.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(root.transform.Find("leaf")); // Find on a transform looks at direct children
        Assert.Null(root.transform.Find("mid/nobody"));
    }

    [Fact]
    public void Component_lookups_in_parents_skip_inactive_objects_unless_asked()
    {
        var (root, mid, leaf, _) = Build();
        // The one Bystander above leaf sits on mid, which is inactive, and root has none, so the
        // search ends with null.
        Assert.Null(leaf.GetComponentInParent<Bystander>());
        Assert.Same(mid.GetComponent<Bystander>(), leaf.GetComponentInParent<Bystander>(includeInactive: true));
        Assert.Same(leaf.GetComponent<Probe>(), leaf.GetComponentInParent<Probe>(includeInactive: true)); // itself first
        mid.SetActive(true);
        Assert.Same(mid.GetComponent<Bystander>(), leaf.GetComponentInParent<Bystander>());
        // The parent of mid is root, so the search starts at root and finds root's own Probe
        // first.
        Assert.Same(root.GetComponent<Probe>(), mid.transform.parent!.GetComponentInParent<Probe>());
    }

    [Fact]
    public void Component_lookups_in_children_skip_inactive_objects_unless_asked()
    {
        var (root, mid, leaf, side) = Build();
        Assert.Same(side.GetComponent<Bystander>(), root.GetComponentInChildren<Bystander>()); // mid is inactive
        Assert.Same(mid.GetComponent<Bystander>(), root.GetComponentInChildren<Bystander>(includeInactive: true)); // depth-first order
        Assert.Equal(new[] { "root" }, root.GetComponentsInChildren<Probe>().Select(p => p.label));
        Assert.Equal(new[] { "root", "mid", "leaf" }, root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.label));
        // The start object gets no exception: mid is inactive, so even its own Probe is not found
        // without the flag.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Empty(root.GetComponents<Engine.Rendering.Camera>());
        Assert.Single(mid.GetComponents<Bystander>());

        // Removes just the component. The object leaf stays in the tree, and the lookup below
        // misses its Probe straight away.
        SceneObject.Destroy(leaf.GetComponent<Probe>());
        Assert.Equal(new[] { "root", "mid" }, root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.label));
    }

    [Fact]
    public void BroadcastMessage_reaches_every_component_with_the_operation_below_the_object()
    {
        var (root, mid, leaf, side) = Build();
        // Unlike the lookups, a broadcast needs no flag to reach inactive objects: mid and leaf
        // both answer, parents before children.
        root.BroadcastMessage("Ping");
        Assert.Equal(new[] { "root.Ping", "mid.Ping", "leaf.Ping" }, Journal.Lines);
        Assert.Equal(0, side.GetComponent<Bystander>()!.pings);

        Journal.Clear();
        mid.BroadcastMessage("PingWith", "hi");
        Assert.Equal(new[] { "mid.Ping:hi", "leaf.Ping:hi" }, Journal.Lines);

        Journal.Clear();
        root.BroadcastMessage("NoSuchOperation");
        root.BroadcastMessage("PingWith", 42); // an argument of the wrong type matches nothing
        leaf.SendMessage("Ping");
        // The one line comes from SendMessage, which also works on the inactive leaf. The unknown
        // name and the int argument leave neither a journal line nor an error.
        Assert.Equal(new[] { "leaf.Ping" }, Journal.Lines);
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// Throws from the operation being broadcast. It is put on mid, between root and leaf in the
    /// walk, so a leaf.Ping line proves that the walk went on after the exception.
    /// </summary>
    sealed class Grumpy : Component { public void Ping() => throw new InvalidOperationException("grumpy"); }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear_the_message()
    {
        var (root, mid, _, _) = Build();
        mid.AddComponent<Grumpy>();
        root.BroadcastMessage("Ping");
        Assert.Equal(new[] { "root.Ping", "mid.Ping", "leaf.Ping" }, Journal.Lines);
        Assert.Contains(_t.Errors, e => e.Contains("grumpy") && e.Contains("Ping"));
    }
}
