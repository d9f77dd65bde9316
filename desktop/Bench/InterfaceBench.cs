/*
 * Measures the interface code without a window: the time and managed memory a crowded canvas takes
 * per frame, and the fonts that text in different scripts ends up with. Run calls both
 * measurements in turn. They share CanvasHost, which builds a headless host with a canvas and
 * makes it the current one until it is disposed. CanvasFrameCost warms its screen up first, so
 * one-time work stays out of the figures; FontsPerScript lays out short samples and lists the
 * families used.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Services;
using Engine.UI;

namespace DressUp.Desktop.Bench;

/// <summary>
/// Interface figures: the cost of a busy canvas per frame, and which installed font serves each
/// script (for the font notes in the README).
/// </summary>
public static class InterfaceBench
{
    public static void Run(TextWriter output)
    {
        CanvasFrameCost(output);
        FontsPerScript(output);
    }

    /// <summary>A phone-sized host with one scaled canvas, its raycaster and an event system.</summary>
    sealed class CanvasHost : IDisposable
    {
        public readonly EngineHost host;
        public readonly Canvas canvas;
        public readonly EventSystem events;
        readonly EngineHost.CurrentScope _entered;

        /// <summary>
        /// The host is entered before any object is made. The scaler exists only if a scale action
        /// is passed: with null, the conditional call doesn't evaluate its argument, so the
        /// component isn't added.
        /// </summary>
        public CanvasHost(Action<CanvasScaler>? scale = null)
        {
            var device = new DeviceInfo { screenWidth = 1080, screenHeight = 1920 };
            host = new EngineHost(new HostOptions { Device = device, Backends = HeadlessBackend.Create(device) });
            _entered = EngineHost.Enter(host);
            var root = host.Scene.CreateObject("Canvas");
            RectTransform.Ensure(root);
            scale?.Invoke(root.AddComponent<CanvasScaler>());
            canvas = root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
            events = host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        }

        /// <summary>
        /// Builds an element from explicit layout values and hangs it under parent, or directly
        /// under the canvas if parent is null.
        /// </summary>
        public RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
        {
            var rt = RectTransform.Ensure(new SceneObject(name));
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.anchoredPosition = pos;
            rt.sizeDelta = size;
            rt.SetParent(parent ?? canvas.rectTransform, false);
            return rt;
        }

        /// <summary>
        /// Shorthand for an element anchored and pivoted at the centre of its parent, so pos is the
        /// offset from there.
        /// </summary>
        public RectTransform Element(string name, Transform? parent, Vector2 pos, Vector2 size) =>
            Element(name, parent, new Vector2(.5f, .5f), new Vector2(.5f, .5f), new Vector2(.5f, .5f), pos, size);

        public Image ImageAt(string name, Transform? parent, Vector2 pos, Vector2 size) =>
            Element(name, parent, pos, size).sceneObject.AddComponent<Image>();

        /// <summary>
        /// The host is disposed while it is still the current one, and the scope is left after
        /// that.
        /// </summary>
        public void Dispose()
        {
            host.Dispose();
            _entered.Dispose();
        }
    }

    /// <summary>
    /// A busy screen: 200 graphics (images, texts, two scroll views, one of them gliding). CPU time
    /// and managed bytes allocated per steady-state frame.
    /// </summary>
    public static void CanvasFrameCost(TextWriter output)
    {
        // The reference resolution is the size of the host's device, 1080 by 1920, so the sizes
        // below can be read as screen pixels.
        using var ui = new CanvasHost(s =>
        {
            s.uiScaleMode = ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(1080, 1920); s.matchWidthOrHeight = 1;
        });
        // Counts images and texts. Each list adds 1 + 40 * 2 = 81, so both give 162, and the loop
        // after them fills up to exactly 200 with 19 images and 19 captions.
        int graphics = 0;
        var scrolls = new List<ScrollRect>();
        for (int v = 0; v < 2; v++)
        {
            var view = ui.ImageAt("View" + v, null, new Vector2(v == 0 ? -270 : 270, 0), new Vector2(500, 1200));
            graphics++;
            // Stretched to the width of the view and hung from its top edge. Forty rows of 160
            // make it 6400 high in a view of 1200, so there are 5200 units to scroll.
            var content = ui.Element("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(0, 40 * 160));
            var scroll = view.sceneObject.AddComponent<ScrollRect>();
            scroll.content = content; scroll.viewport = view.rectTransform; scroll.horizontal = false;
            scrolls.Add(scroll);
            for (int i = 0; i < 40; i++)
            {
                var img = ui.ImageAt("Item" + i, content, new Vector2(0, -80 - 160 * i), new Vector2(400, 140));
                // ImageAt anchors at the centre, while the rows count down from the top of the
                // content: row 0 has its middle 80 below the edge, row 39 at 6320.
                img.rectTransform.anchorMin = new Vector2(.5f, 1); img.rectTransform.anchorMax = new Vector2(.5f, 1);
                var btn = img.sceneObject.AddComponent<Button>();
                // Anchors from zero to one with no extra size make the label fill its button.
                var label = ui.Element("Label", btn.transform, Vector2.Zero, Vector2.One, new Vector2(.5f, .5f), Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Text>();
                label.text = "Item " + i;
                label.fontSize = 36;
                label.alignment = TextAnchor.MiddleCenter;
                graphics += 2;
            }
        }
        while (graphics < 200)
        {
            var img = ui.ImageAt("Deco" + graphics, null, new Vector2(-500 + graphics * 3, 900), new Vector2(40, 40));
            // A partly filled radial shape takes a different image mode from the list items, so
            // the screen isn't made of plain images only.
            img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.7f;
            graphics++;
            // Checked again after the image, so the total can't pass 200 if the count before it
            // was odd.
            if (graphics < 200)
            {
                var t = ui.Element("Caption" + graphics, null, new Vector2(0, -900 + graphics), new Vector2(600, 50)).sceneObject.AddComponent<Text>();
                t.text = "Caption " + graphics;
                graphics++;
            }
        }
        // warm-up: scroll both lists end to end so every text has its picture, then settle
        for (int step = 0; step <= 20; step++)
        {
            // Twenty-one positions from 0 to 1, so both lists pass through their whole length.
            foreach (var sc in scrolls) sc.verticalNormalizedPosition = step / 20f;
            ui.host.Step();
        }
        // Puts both lists at the same end before the measurement, then lets 60 frames go by to
        // settle.
        foreach (var sc in scrolls) sc.verticalNormalizedPosition = 1;
        ui.host.RunFrames(60);
        ui.events.IsPointOverGameObject(new Vector2(300, 700)); // its hit list grows once
        var texts = ui.canvas.rectTransform.sceneObject.GetComponentsInChildren<Text>();
        // Taken after the warm-up, so the difference printed at the end shows texts that were
        // drawn anew while measuring.
        int rasterBefore = texts.Sum(t => t.rasterizeCount);

        const int frames = 600;
        // Runs the 600 frames once and returns the bytes allocated on this thread; work done by
        // other threads isn't in that number. The time per frame covers the step and the pointer
        // question together.
        long Measure(bool gliding, out double msPerFrame)
        {
            var sw = Stopwatch.StartNew();
            // Read after the stopwatch has been created, so its own allocation isn't counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                // A new push every 120 frames, five in all, keeps the first list moving; one push
                // alone could die down before the end.
                if (gliding && f % 120 == 0) scrolls[0].velocity = new Vector2(0, 1500);
                ui.host.Step();
                // as the tap input does every frame: is the pointer over the interface?
                ui.events.IsPointOverGameObject(new Vector2(300, 700));
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
            return bytes;
        }
        // The still run has to come first: after the gliding run the list might still be moving
        // from its last push.
        var idleBytes = Measure(false, out var idleMs);
        var glideBytes = Measure(true, out var glideMs);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        output.WriteLine($"canvas of {graphics} graphics, two scroll lists ({frames} measured frames; each frame also asks whether a point is over the interface)");
        // The division is done in floating point, so a few bytes in 600 frames show as a fraction
        // instead of zero.
        output.WriteLine(string.Format(inv, "  still:   {0:0.000} ms CPU per frame, {1:0.0} bytes allocated per frame", idleMs, idleBytes / (double)frames));
        output.WriteLine(string.Format(inv, "  gliding: {0:0.000} ms CPU per frame, {1:0.0} bytes allocated per frame", glideMs, glideBytes / (double)frames));
        // Covers the still and the gliding frames together.
        output.WriteLine($"  text pictures made during the measured frames: {texts.Sum(t => t.rasterizeCount) - rasterBefore}");
    }

    /// <summary>Which installed font serves each script, and how many characters no font has.</summary>
    public static void FontsPerScript(TextWriter output)
    {
        output.WriteLine("fonts per script (default family: " + TextEngine.DefaultFamily + ")");
        foreach (var lang in new[] { "zh-CN", "zh-TW", "ja-JP", "ko-KR" })
        {
            // the ideograph face follows the system language of the running host
            using var ui = new CanvasHost();
            // Set before the layout call below, which picks its font by it. A new host for each
            // language keeps them apart.
            ui.host.Device.language = lang;
            // Two ideographs are enough here: the family of the first run is the answer.
            output.WriteLine($"  ideographs for {lang}: {TextEngine.Layout("你好", 30).lines[0].runs[0].familyName}");
        }
        foreach (var (script, sample) in new[] { ("Latin", "Hello"), ("Cyrillic", "Привет"), ("Greek", "Γειά"), ("Arabic", "سلام"), ("Hebrew", "שלום"),
                     ("Thai", "สวัสดี"), ("Devanagari", "नमस्ते"), ("Chinese", "你好"), ("Japanese", "こんにちは"), ("Korean", "안녕") })
        {
            var l = TextEngine.Layout(sample, 32);
            // A sample can be split into several runs with different fonts; the set names each
            // family once and in sorted order.
            var fams = new SortedSet<string>();
            foreach (var line in l.lines) foreach (var r in line.runs) fams.Add(r.familyName);
            output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "  {0,-11} missing={1} width={2:0.0} fonts={3}", script, l.missingGlyphs, l.width, string.Join(", ", fams)));
        }
    }
}
