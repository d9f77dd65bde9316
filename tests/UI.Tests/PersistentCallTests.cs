/*
 * Checks button clicks whose targets, methods and arguments are saved in a template instead of
 * being added in code. `Load` copies the `ClickPanel` template into a fresh host and returns the
 * `ClickRecorder` on that copy. The tests then tap or click buttons found by name and inspect what
 * the recorder received. Buttons are found by the names in the saved data, so names there and here
 * must stay in step.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

/// <summary>The component that saved clicks call into (named in TestContent/ui/ClickPanel.yaml).</summary>
public class ClickRecorder : Component
{
    public readonly List<SceneObject> pressed = new();
    public readonly List<Button> buttons = new();
    public readonly List<TestDoll> dolls = new();
    public int count;

    /// <summary>
    /// The lists keep arguments in arrival order, so a test can tell both how many calls came and
    /// which object each passed.
    /// </summary>
    public void OnItemBtnPressed(SceneObject btn) => pressed.Add(btn);
    public void TakeButton(Button b) => buttons.Add(b);
    public void Count(int n) => count += n;
    public void StartGameWithDoll(TestDoll doll) => dolls.Add(doll);
}

public class TestDoll : Component
{
    /// <summary>
    /// Filled from the saved template, which lets a test recognise the doll it was given.
    /// </summary>
    public string dollName = "";
}

public class PersistentCallTests
{
    static string TestContent => Path.Combine(AppContext.BaseDirectory, "TestContent");

    /// <summary>
    /// The caller must dispose the returned host, which the tests do with `using var _ = ui`.
    /// Frames have already run, so the panel is ready for taps.
    /// </summary>
    static (UiHost ui, SceneObject panel, ClickRecorder rec) Load()
    {
        var ui = new UiHost(contentRoot: TestContent);
        var template = ui.host.Resources.LoadTemplate("ui/ClickPanel") ?? throw new InvalidOperationException("no template");
        var panel = SceneObject.Instantiate(template, ui.root, false);
        ui.Frames();
        return (ui, panel, panel.GetComponent<ClickRecorder>()!);
    }

    [Fact]
    public void A_saved_call_passes_the_buttons_own_object_and_a_copy_passes_itself()
    {
        var (ui, panel, rec) = Load();
        using var _ = ui;
        var btn0 = panel.transform.Find("Btn0")!;
        // A tap goes through screen position and hit testing, unlike the direct `Click` calls in
        // the tests below.
        ui.Tap(UiHost.Center((RectTransform)btn0));
        Assert.Single(rec.pressed);
        Assert.Same(btn0.sceneObject, rec.pressed[0]); // the live copy, not the template's button

        // copies made from the first button of a panel keep the binding, each passing itself
        var copy = SceneObject.Instantiate(btn0.sceneObject, panel.transform, false);
        copy.name = "BtnItem2";
        // The copy starts exactly over the first button; moving it 250 down keeps the tap from
        // landing on both.
        copy.transform.localPosition = btn0.localPosition + new Vector3(0, -250, 0);
        ui.Frames();
        Assert.Equal(UiHost.Center((RectTransform)btn0) - new Vector2(0, 250), UiHost.Center((RectTransform)copy.transform));
        ui.Tap(UiHost.Center((RectTransform)copy.transform));
        Assert.Equal(2, rec.pressed.Count);
        Assert.Same(copy, rec.pressed[1]);
        // the target outside the copied object stays the panel's recorder
        Assert.Same(rec, copy.GetComponent<Button>()!.onClick.calls[0].target);
    }

    [Fact]
    public void Object_arguments_become_the_parameters_component_and_several_calls_run_in_order()
    {
        var (ui, panel, rec) = Load();
        using var _ = ui;
        var btn1 = panel.transform.Find("Btn1")!.sceneObject;
        btn1.GetComponent<Button>()!.Click();
        // The recorder's method takes a `Button`, so the saved object has to be turned into that
        // component before the call.
        Assert.Same(btn1.GetComponent<Button>(), Assert.Single(rec.buttons));
        Assert.Equal(5, rec.count);

        // a template reference passes the template's component (a character to copy)
        panel.transform.Find("BtnDoll")!.sceneObject.GetComponent<Button>()!.Click();
        var doll = Assert.Single(rec.dolls);
        Assert.Equal("Ann", doll.dollName);
        // The argument is the shared template object, not a copy, and loading the same path again
        // must return that same object.
        Assert.Same(ui.host.Resources.LoadTemplate("ui/Character"), doll.sceneObject);
    }

    [Fact]
    public void A_missing_method_logs_an_error_naming_target_method_and_object_and_the_next_call_still_runs()
    {
        var (ui, panel, rec) = Load();
        using var _ = ui;
        panel.transform.Find("BtnBroken")!.sceneObject.GetComponent<Button>()!.Click();
        var err = Assert.Single(ui.host.LogCapture.Errors);
        Assert.Contains("NoSuchMethod", err);
        Assert.Contains("ClickRecorder", err);
        Assert.Contains("ClickPanel", err);
        Assert.Contains("BtnBroken", err);
        // The count comes from the call saved after the broken one, proving that the error did not
        // end the sequence.
        Assert.Equal(1, rec.count);
    }

    [Fact]
    public void Code_listeners_run_after_saved_calls_and_can_be_removed()
    {
        var (ui, panel, rec) = Load();
        using var _ = ui;
        var btn = panel.transform.Find("Btn1")!.sceneObject.GetComponent<Button>()!;
        var order = new List<string>();
        // Records the count at the moment it runs: 5 means the saved calls had already finished.
        void Listener() => order.Add("code:" + rec.count);
        btn.onClick.AddListener(Listener);
        btn.Click();
        Assert.Equal(new[] { "code:5" }, order);
        // This conversion creates another delegate, but delegates with the same target and method
        // are equal, so the listener is found.
        btn.onClick.RemoveListener(Listener);
        btn.Click();
        Assert.Single(order);
        // Two saved calls remain; listeners added in code are not part of this number.
        Assert.Equal(2, btn.onClick.GetPersistentEventCount());
    }
}
