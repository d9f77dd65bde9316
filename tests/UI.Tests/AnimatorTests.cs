/*
 * Drives an Animator through its boolean parameters and reads back what its clips write to scene
 * objects: colour, scale, alpha and rotation. Marker builds the lock marker that two of the tests
 * share, while the spinner test builds its own dialog. Time moves only when a test steps the host
 * with Frames or RunSeconds, so a state change is checked after a step. The last test needs no
 * host and hands YAML straight to the controller parser.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

public class AnimatorTests
{
    static (UiHost ui, Animator anim, RectTransform icon) Marker()
    {
        var ui = new UiHost();
        var marker = ui.Element("Lock3", null, size: new Vector2(120, 120));
        var icon = ui.Element("Icon", marker, size: new Vector2(80, 80));
        icon.sceneObject.AddComponent<Image>();
        // The marker is inactive while the animator is added and given its controller, so it first
        // becomes active with the controller path already set.
        marker.sceneObject.SetActive(false);
        var anim = marker.sceneObject.AddComponent<Animator>();
        anim.controller = "ui/anim/LockMarker";
        marker.sceneObject.SetActive(true);
        ui.Frames(2);
        return (ui, anim, icon);
    }

    [Fact]
    public void StarExit_swells_and_fades_the_lock_icon_and_leaves_it_hidden()
    {
        var (ui, anim, icon) = Marker();
        using var _ = ui;
        var image = icon.sceneObject.GetComponent<Image>()!;
        Assert.Equal("Locked", anim.currentStateName);
        Assert.Equal(1, image.color.a);

        anim.SetBool("StarExit", true);
        ui.host.RunSeconds(0.2);
        // Checked 0.2 seconds in, while the exit clip is still running: the icon has grown but has
        // not yet reached its final scale of 1.8.
        Assert.Equal("Exit", anim.currentStateName);
        Assert.True(icon.localScale.X > 1.2f);
        ui.host.RunSeconds(1);
        Assert.Equal(0, image.color.a);
        Assert.Equal(1.8f, icon.localScale.X, 3);
        ui.host.RunSeconds(2);
        Assert.Equal(0, image.color.a); // stays hidden

        // a finished clip stops writing, so a script's reset sticks
        icon.localScale = Vector3.One;
        ui.Frames(3);
        Assert.Equal(Vector3.One, icon.localScale);

        anim.SetBool("StarExit", false);
        ui.Frames(2);
        Assert.Equal("Locked", anim.currentStateName);
        Assert.Equal(1, image.color.a);
        Assert.False(anim.GetBool("StarExit"));
    }

    [Fact]
    public void inDownload_loops_the_spinner_until_it_is_switched_off()
    {
        using var ui = new UiHost();
        var dialog = ui.Element("DialogReward", null, size: new Vector2(600, 400));
        var spinner = ui.Element("Spinner", dialog, size: new Vector2(100, 100));
        var group = spinner.sceneObject.AddComponent<CanvasGroup>();
        spinner.sceneObject.AddComponent<Image>();
        var anim = dialog.sceneObject.AddComponent<Animator>();
        anim.controller = "ui/anim/LoadingDialog";
        ui.Frames(2);
        Assert.Equal(0, group.alpha);

        anim.SetBool("inDownload", true);
        ui.host.RunSeconds(0.25);
        Assert.Equal(1, group.alpha);
        var quarter = spinner.localRotation;
        // A quarter of a second gives about -90 degrees, so the spinner makes one turn a second;
        // the 10 degrees either side allow for frame timing.
        Assert.InRange(quarter, -100f, -80f);
        ui.host.RunSeconds(1);
        Assert.InRange(spinner.localRotation, -100f, -80f); // one full turn later, the same angle
        anim.SetBool("inDownload", false);
        ui.Frames(2);
        Assert.Equal(0, group.alpha);
        // Leaving the loop puts the angle back to 0 and does not freeze it where the spinner
        // stopped.
        Assert.Equal(0, spinner.localRotation);
    }

    [Fact]
    public void Unknown_parameters_and_controllers_are_logged_not_thrown()
    {
        var (ui, anim, _) = Marker();
        using var __ = ui;
        anim.SetBool("NoSuchFlag", true);
        Assert.Contains(ui.host.LogCapture.Errors, e => e.Contains("NoSuchFlag") && e.Contains("Lock3"));
        var other = ui.Element("Other", null).sceneObject.AddComponent<Animator>();
        other.controller = "ui/anim/Missing";
        ui.Frames(5);
        // Five frames pass but one error is expected, so a missing controller must not be reported
        // again on each frame.
        Assert.Single(ui.host.LogCapture.Errors, e => e.Contains("ui/anim/Missing"));
    }

    [Theory]
    [InlineData("states: {}", "at least one state")]
    [InlineData("states: { A: { curves: [ { property: Wobble, keys: [[0, 1]] } ] } }", "unknown property 'Wobble'")]
    [InlineData("states: { A: {} }\ntransitions: [ { from: A, to: B } ]", "unknown state")]
    [InlineData("states: { A: {} }\ntransitions: [ { to: A, when: { Flag: true } } ]", "unknown parameter 'Flag'")]
    [InlineData("states: { A: { curves: [ { property: Alpha, keys: [[1, 0], [0, 1]] } ] } }", "backwards")]
    public void Faulty_controllers_are_refused_with_the_reason(string yaml, string reason)
    {
        var ex = Assert.Throws<Engine.Content.ContentFileException>(() => AnimatorController.Parse(yaml, "t"));
        // The message opens with the source name given to Parse, here "t", and a line number.
        Assert.Matches(@"^t:\d+: ", ex.Message);
        Assert.Contains(reason, ex.Message);
    }
}
