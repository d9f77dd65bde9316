/*
 * Pins down which callbacks a component gets, in what order and in which frame, as its object is
 * loaded, copied, switched on or off, disabled or destroyed. Probe components write each callback
 * to the static Journal as "label.Callback". A test clears the Journal, does one thing or steps
 * the host, and compares the lines. Lines that appear before a Step were written inside the call
 * itself. Exceptions from callbacks are looked up in the errors that TestHost collects.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Order on entering: A gets both Awake and OnEnable before its child B gets Awake.
    /// </summary>
    static readonly string[] EnterAB = { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" };

    /// <summary>
    /// Brings the same A and B objects to life in one of two ways, from a scene file or as a copy
    /// of a template, and returns the top object. A value other than "scene" means copy.
    /// </summary>
    SceneObject Enter(string how)
    {
        if (how == "scene") return _t.LoadScene("scenes/lifecycle")[0];
        return SceneObject.Instantiate(_t.Template("templates/lifecycle"));
    }

    [Theory]
    [InlineData("scene")]
    [InlineData("copy")]
    public void Loaded_and_copied_objects_get_the_same_callbacks_in_the_same_order(string how)
    {
        var a = Enter(how);
        // Lines starting with 'C' are left out here and below, so the test speaks for A and B
        // alone.
        Assert.Equal(EnterAB, Journal.Lifecycle.Where(l => l[0] != 'C'));

        Journal.Clear();
        _t.Step();
        // The work goes in passes over all components: both Starts, then both Updates, then both
        // LateUpdates. The second step below shows that Start is not repeated.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" },
            Journal.Lines.Where(l => l[0] != 'C'));

        Journal.Clear();
        _t.Step();
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Journal.Lines.Where(l => l[0] != 'C'));

        Journal.Clear();
        SceneObject.Destroy(a);
        // Destroy does its work inside the call, and the whole subtree is disabled before the
        // first OnDestroy runs.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }, Journal.Lines);
        Assert.False(a.IsAlive());
        Assert.DoesNotContain(a, _t.Scene.roots);
        _t.Step();
        // Indexes 0 to 3 are the four lines written by Destroy. An update line of A after them
        // would mean that the destroyed object still runs.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("A.") && l.EndsWith("Update") && Journal.Lines.IndexOf(l) > 3);
    }

    [Fact]
    public void An_object_copied_during_a_frame_starts_on_the_next_frame()
    {
        var template = _t.Template("templates/lifecycle");
        var spawner = _t.Scene.CreateObject("spawner").AddComponent<RoutineHost>();
        _t.Step();
        Journal.Clear();
        // A routine's body runs at once up to its first wait, so the copy is made inside Run.
        // Awake and OnEnable are in the Journal before the next Step, and Start waits for that
        // Step.
        spawner.Run(SpawnNow());
        System.Collections.IEnumerator SpawnNow() { SceneObject.Instantiate(template); yield break; }
        Assert.Equal(EnterAB, Journal.Lines);
        Journal.Clear();
        _t.Step();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void Deactivation_and_reactivation_switch_the_subtree_without_a_second_awake_or_start()
    {
        var a = _t.LoadScene("scenes/lifecycle")[0];
        var b = a.transform.Find("B")!.sceneObject;
        _t.Step();
        Journal.Clear();

        a.SetActive(false);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, Journal.Lines);
        Assert.False(b.activeInHierarchy);
        // Switching off the parent leaves the child's own flag on, which is why the child can come
        // back together with the parent.
        Assert.True(b.activeSelf);
        Journal.Clear();
        _t.Step(3);
        Assert.DoesNotContain(Journal.Lines, l => l[0] != 'C');

        b.SetActive(false); // inside an inactive parent: only the flag changes
        a.SetActive(true);
        // B stays silent because its own flag was turned off while A was inactive.
        Assert.Equal(new[] { "A.OnEnable" }, Journal.Lines.Where(l => l[0] != 'C'));
        Journal.Clear();
        b.SetActive(true);
        Assert.Equal(new[] { "B.OnEnable" }, Journal.Lines);
        Journal.Clear();
        _t.Step();
        // No Start lines: both were started in the first step, and switching off and on again does
        // not undo that.
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Journal.Lines.Where(l => l[0] != 'C'));
    }

    [Fact]
    public void An_object_that_starts_inactive_wakes_only_when_activated()
    {
        var o = new SceneObject("A");
        // Switched off before the Probe is added and before the object joins the scene, so neither
        // step wakes anything.
        o.SetActive(false);
        o.AddComponent<Probe>();
        _t.Scene.Add(o);
        _t.Step();
        Assert.Empty(Journal.Lines);

        o.SetActive(true);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Journal.Lines);
        Journal.Clear();
        o.AddComponent<Probe>().label = "late"; // added to a live object: wakes at once
        // Until its label is set, the new probe reports under the object's name, so these "A"
        // lines belong to the second probe.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Journal.Lines); // label is set after AddComponent returns
        Journal.Clear();
        _t.Step();
        // The first probe was activated after the last step, so its Start is still due as well.
        // Both Starts come before either Update.
        Assert.Equal(new[] { "A.Start", "late.Start", "A.Update", "late.Update", "A.LateUpdate", "late.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_reenabling_within_a_frame_does_not_double_them()
    {
        var o = _t.Scene.CreateObject("A");
        var p = o.AddComponent<Probe>();
        _t.Step();
        Journal.Clear();

        p.enabled = false;
        Assert.Equal(new[] { "A.OnDisable" }, Journal.Lines);
        var before = p.updates;
        _t.Step(2);
        Assert.Equal(before, p.updates);

        // Three quick switches end in the enabled state. If enabling added the component to the
        // update list a second time, the three steps below would count six updates, not three.
        p.enabled = true;
        p.enabled = false;
        p.enabled = true;
        before = p.updates;
        _t.Step(3);
        Assert.Equal(before + 3, p.updates);
        Assert.Equal(3, Journal.Lines.Count(l => l == "A.LateUpdate"));
        Assert.DoesNotContain("A.Start", Journal.Lines); // started once, long ago
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled()
    {
        var o = _t.Scene.CreateObject("A");
        var p = o.AddComponent<Probe>();
        // The component has woken but not started. Start stays due for as long as it is disabled,
        // and then runs once, in the same frame as its first Update.
        p.enabled = false;
        _t.Step(2);
        Assert.DoesNotContain("A.Start", Journal.Lines);
        p.enabled = true;
        _t.Step();
        Assert.Single(Journal.Lines, "A.Start");
        Assert.Equal(1, p.updates);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_callback_is_logged_with_its_stack_and_the_frame_goes_on(string callback)
    {
        var bad = _t.Scene.CreateObject("bad");
        // The object is inactive while the Probe is added, so throwIn is set before Awake runs. On
        // an active object Awake would run inside AddComponent, too early to fail.
        bad.SetActive(false);
        bad.AddComponent<Probe>().throwIn = callback;
        var good = _t.Scene.CreateObject("good").AddComponent<Probe>();
        bad.SetActive(true);
        _t.Step(2);
        // Triggers OnDisable and OnDestroy, the last two cases of the theory. The other cases have
        // failed by now.
        SceneObject.Destroy(bad);
        _t.Step();

        var errors = _t.Errors.Where(e => e.Contains($"probe bad fails in {callback}")).ToArray();
        Assert.NotEmpty(errors);
        Assert.Contains("at Engine.Tests.Support.Probe", errors[0]); // the stack
        // Two steps before the Destroy and one after it: the good object missed no frame,
        // whichever callback failed next to it.
        Assert.Equal(3, good.updates);
        Assert.Equal(3, Journal.Lines.Count(l => l == "good.LateUpdate"));
    }

    [Fact]
    public void A_component_that_destroys_itself_while_waking_does_not_keep_its_neighbours_asleep()
    {
        var o = new SceneObject("A");
        // Added before the Probe, so it removes itself while the object is still waking its
        // components in order. The Probe behind it must not be skipped, and the destroyed
        // component gets no OnEnable.
        o.AddComponent<SelfDestroyer>();
        o.AddComponent<Probe>();
        _t.Scene.Add(o);
        Assert.Equal(new[] { "self.Awake", "A.Awake", "A.OnEnable" }, Journal.Lines);
        Assert.Null(o.GetComponent<SelfDestroyer>());
    }

    [Fact]
    public void Focus_changes_reach_active_enabled_components_only()
    {
        var on = _t.Scene.CreateObject("on").AddComponent<Probe>();
        var off = _t.Scene.CreateObject("off").AddComponent<Probe>();
        off.enabled = false;
        var hidden = _t.Scene.CreateObject("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Journal.Clear();
        // The callbacks run inside the call, with no Step. A disabled component and one on an
        // inactive object are both left out.
        _t.Host.SimulateFocus(false);
        _t.Host.SimulateFocus(true);
        Assert.Equal(new[] { "on.Focus:False", "on.Focus:True" }, Journal.Lines);
    }
}
