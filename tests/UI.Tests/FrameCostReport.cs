/*
 * Builds a canvas of 200 graphics and prints the average time and allocation of a frame, first
 * with the lists still and then with one gliding. The order matters: the screen is built, both
 * lists are scrolled through and left to settle, the raster count is noted, and only then does
 * Measure run. Measure steps the host 600 times and asks on each frame whether a point is over the
 * interface. The results go to the test output.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit.Abstractions;

namespace UI.Tests;

/// <summary>
/// Measures a busy screen: 200 graphics (images, texts, two scroll views, one of them gliding).
/// Prints CPU time and managed bytes allocated per steady-state frame; it checks nothing about time.
/// </summary>
public class FrameCostReport
{
    readonly ITestOutputHelper _out;
    public FrameCostReport(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Print_frame_cost_of_a_200_element_canvas()
    {
        using var ui = new UiHost(scale: s =>
        {
            s.uiScaleMode = ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(1080, 1920); s.matchWidthOrHeight = 1;
        });
        // Otherwise the recording renderer would copy the vertices of each draw, and those arrays
        // would count in the allocated bytes.
        ui.renderer.Recording = false;
        int graphics = 0;
        var scrolls = new List<ScrollRect>();
        for (int v = 0; v < 2; v++)
        {
            var view = ui.ImageAt("View" + v, null, new Vector2(v == 0 ? -270 : 270, 0), new Vector2(500, 1200));
            graphics++;
            var content = ui.Element("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(0, 40 * 160));
            var scroll = view.sceneObject.AddComponent<ScrollRect>();
            scroll.content = content; scroll.viewport = view.rectTransform; scroll.horizontal = false;
            scrolls.Add(scroll);
            for (int i = 0; i < 40; i++)
            {
                // Rows are 160 apart and centred in their slots: item 0 sits at -80 and item 39 at
                // -6320, which fits the content height of 40 * 160 = 6400.
                var btn = ui.ButtonAt("Item" + i, content, new Vector2(0, -80 - 160 * i), new Vector2(400, 140), anchorTop: true);
                var label = ui.Element("Label", btn.transform, Vector2.Zero, Vector2.One, size: Vector2.Zero).sceneObject.AddComponent<Text>();
                label.text = "Item " + i;
                label.fontSize = 36;
                label.alignment = TextAnchor.MiddleCenter;
                graphics += 2;
            }
        }
        // The lists give 2 * (1 + 40 * 2) = 162 graphics; the loop adds 19 pairs of image and
        // caption to reach 200.
        while (graphics < 200)
        {
            var img = ui.ImageAt("Deco" + graphics, null, new Vector2(-500 + graphics * 3, 900), new Vector2(40, 40));
            img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.7f;
            graphics++;
            if (graphics < 200)
            {
                var t = ui.Element("Caption" + graphics, null, pos: new Vector2(0, -900 + graphics), size: new Vector2(600, 50)).sceneObject.AddComponent<Text>();
                t.text = "Caption " + graphics;
                graphics++;
            }
        }
        // warm-up: scroll both lists end to end so every text has its picture, then settle
        for (int step = 0; step <= 20; step++)
        {
            // Goes from 0 to 1 in steps of 0.05, with a frame after each so that the rows in view
            // are drawn.
            foreach (var sc in scrolls) sc.verticalNormalizedPosition = step / 20f;
            ui.Frames(1);
        }
        foreach (var sc in scrolls) sc.verticalNormalizedPosition = 1;
        ui.Frames(60);
        ui.events.IsPointOverGameObject(new Vector2(300, 700)); // its hit list grows once
        var texts = ui.root.sceneObject.GetComponentsInChildren<Text>();
        // Taken after the warm-up, so the last printed line counts only text pictures made during
        // the two measured runs.
        int rasterBefore = texts.Sum(t => t.rasterizeCount);

        const int frames = 600;
        long Measure(bool gliding, out double msPerFrame)
        {
            var sw = Stopwatch.StartNew();
            // This counter covers the calling thread only; allocations on other threads are not
            // included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                // The push is repeated at frames 0, 120, 240, 360 and 480, so the list does not
                // come to rest for most of the run.
                if (gliding && f % 120 == 0) scrolls[0].velocity = new Vector2(0, 1500);
                ui.host.Step();
                // as the tap input does every frame: is the pointer over the interface?
                ui.events.IsPointOverGameObject(new Vector2(300, 700));
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
            return bytes;
        }
        var idleBytes = Measure(false, out var idleMs);
        var glideBytes = Measure(true, out var glideMs);
        _out.WriteLine($"graphics on the canvas: {graphics} (each frame also asks whether a point is over the interface)");
        _out.WriteLine($"still:   {idleMs:0.000} ms CPU per frame, {idleBytes / (double)frames:0.0} bytes allocated per frame");
        _out.WriteLine($"gliding: {glideMs:0.000} ms CPU per frame, {glideBytes / (double)frames:0.0} bytes allocated per frame");
        _out.WriteLine($"text pictures made during the measured frames: {texts.Sum(t => t.rasterizeCount) - rasterBefore}");
    }
}
