/*
 * Tests the immediate-mode GUI, the scrolling text view and a panel loaded from a template, each
 * in its own UiHost. The usual path is to build or load the widget, step frames so that layout and
 * drawing happen, then assert on component state or recorded draws. Input goes through the host's
 * pointer helpers, so clicks take the same route as in a running scene. Frame counts matter,
 * because several assertions depend on how many steps came before.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

public class WidgetTests
{
    /// <summary>
    /// Counts its OnGUI calls and remembers whether its button was ever clicked, so the test can
    /// check both from outside.
    /// </summary>
    sealed class Meter : IImmediateGuiClient
    {
        public int frames;
        public bool clicked;
        public void OnGUI()
        {
            frames++;
            var w = Engine.Services.Screen.width;
            // Sizes follow the screen width: at 1080 the font is 60 and the box below is 135 on
            // each side.
            var style = new GuiStyle(ImmediateGui.skin.box) { alignment = TextAnchor.MiddleLeft, padding = 0, bold = true, fontSize = w / 18 };
            ImmediateGui.Box(new Rect(0, 0, w / 8, w / 8), "59", style);
            // The click is accumulated because a later frame's false would overwrite it. The
            // operator doesn't short-circuit, so the button is still issued after a click.
            clicked |= ImmediateGui.Button(new Rect(200, 0, 200, 100), "Press");
        }
    }

    [Fact]
    public void Immediate_boxes_draw_over_everything_from_the_top_left_and_buttons_report_clicks()
    {
        using var ui = new UiHost();
        ui.ImageAt("Full", null, Vector2.Zero, new Vector2(1080, 1920));
        var meter = new Meter();
        ImmediateGui.Register(meter);
        ui.Frames(2);
        // Two frames, two calls: OnGUI runs once per frame.
        Assert.Equal(2, meter.frames);
        var draws = ui.renderer.draws;
        // the box fills the top-left 135 × 135 pixels (renderer coordinates: origin top-left)
        var box = draws.FindIndex(d => d.texture == null && d.vertices.Max(v => v.position.X) == 135 && d.vertices.Max(v => v.position.Y) == 135);
        Assert.True(box >= 0);
        // Draws are recorded in order, so a higher index means drawn later and on top.
        Assert.True(box > draws.FindIndex(d => d.vertices.Max(v => v.position.X) == 1080), "drawn after the canvas");
        Assert.Contains(draws, d => d.texture != null && d.texture.name == "Label");

        // a press and release inside the button, screen origin bottom-left for the mouse
        ui.MouseDown(new Vector2(300, 1920 - 50));
        // The button spans x 200 to 400 and y 0 to 100 from the top. Mouse y 1870 counts from the
        // bottom, which is 50 from the top.
        ui.MouseUp(new Vector2(300, 1920 - 50));
        Assert.True(meter.clicked);
        ImmediateGui.Unregister(meter);
        // Taken after unregistering, so any further OnGUI call in the next frame would show up.
        var seen = meter.frames;
        ui.Frames();
        Assert.Equal(seen, meter.frames);
    }

    [Fact]
    public void A_text_view_shows_long_text_and_scrolls_to_its_end()
    {
        using var ui = new UiHost();
        var rt = ui.Element("AppInfo", null, size: new Vector2(600, 300));
        var view = rt.sceneObject.AddComponent<TextView>();
        view.text = string.Join("\n", Enumerable.Range(1, 40).Select(i => $"line {i} = value"));
        view.fontSize = 24;
        ui.Frames(2);
        var content = (RectTransform)view.scrollRect!.content!;
        // Forty lines at size 24 need at least 960, well beyond the 300 high view, so there is
        // something to scroll.
        Assert.True(content.rect.height > 900);
        // Position 1 is the top and 0 the end, so new text starts at its first line.
        Assert.Equal(1, view.scrollRect.verticalNormalizedPosition, 3);
        view.scrollRect.verticalNormalizedPosition = 0;
        ui.Frames();
        Assert.Equal(0, view.scrollRect.verticalNormalizedPosition, 3);
        view.text = "short";
        ui.Frames(2);
        Assert.Equal("short", view.label!.text);
        // The content must shrink with the text too, or the view would scroll over empty space.
        Assert.True(content.rect.height < 100);
    }

    [Fact]
    public void The_example_panel_loads_under_a_canvas_and_its_parts_work()
    {
        using var ui = new UiHost();
        var template = ui.host.Resources.LoadTemplate("ui/ExamplePanel");
        Assert.NotNull(template);
        var panel = SceneObject.Instantiate(template!, ui.root, false);
        ui.Frames(2);
        Assert.Empty(ui.host.LogCapture.Errors);
        var scroll = panel.GetComponentInChildren<ScrollRect>()!;
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        // Sets the view moving by hand. The check after five frames shows it hasn't come to rest
        // by itself, so the later zero can be put down to the button.
        scroll.velocity = new Vector2(0, 3000);
        ui.Frames(5);
        Assert.NotEqual(Vector2.Zero, scroll.velocity);
        // the button's saved call stops the scroll view
        var btn = panel.transform.Find("BtnStop")!;
        ui.Tap(UiHost.Center((RectTransform)btn));
        Assert.Equal(Vector2.Zero, scroll.velocity);
        var item1 = panel.transform.Find("ScrollView/Viewport/Content/Item1")!;
        Assert.Equal(new Vector2(0, -300), ((RectTransform)item1).anchoredPosition);
        var title = panel.transform.Find("Title")!.sceneObject.GetComponent<Text>()!;
        // Nine frames have run by now (two, five and two for the tap), and the unchanged title was
        // still rasterized only once.
        Assert.Equal(1, title.rasterizeCount);
    }
}
