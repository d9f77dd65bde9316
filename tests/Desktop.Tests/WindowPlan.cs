using System.Globalization;
using System.Numerics;
using DressUp.Desktop;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>
/// Plays a run headless at the window's size and notes where each click and drag went (window
/// pixels, origin top-left) and the outfit it left, so the same run can be sent to the real window
/// as X events and must end with the same outfit. Positions come from the scene, not from numbers
/// in the test, so a new wardrobe or layout does not break it. After each step the plan runs frames
/// until every button on the screen has stood still and notes how many that took, so the window
/// waits for as many of its own frames, and no more.
/// </summary>
sealed class WindowPlan
{
    public List<string> Steps { get; } = new();
    public List<string> Outfit { get; private set; } = new();
    /// <summary>The outfit after each click that was meant to change it.</summary>
    public List<List<string>> OutfitAfter { get; } = new();

    readonly EngineHost _host;
    readonly int _h;

    WindowPlan(EngineHost host, int height) { _host = host; _h = height; }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Lazy<WindowPlan>> s_made = new();

    /// <summary>The plan for a window of this size; the runs of every window library at one size share it.</summary>
    public static WindowPlan Make(int width, int height) => s_made.GetOrAdd((width, height), size => new Lazy<WindowPlan>(() =>
    {
        // laid out at the window's size but not drawn: only where things are matters here
        var dir = Directory.CreateTempSubdirectory("dressup-plan-").FullName;
        try { return Make(size.Item1, size.Item2, dir); }
        finally { Directory.Delete(dir, recursive: true); }
    })).Value;

    static WindowPlan Make(int width, int height, string dir)
    {
        var options = LaunchOptions.Parse(new[] { "--headless", "--screen", $"{width}x{height}", "--data-dir", dir });
        var device = options.CreateDevice();
        using var host = new EngineHost(options.CreateHostOptions(Engine.Platform.HeadlessBackend.Create(device), device,
            new Engine.Services.MemoryPreferenceStore(), logToConsole: false, logToFile: false)).EnterUntilDisposed();
        ComponentAssemblies.EnsureLoaded();
        SceneStarter.LoadAndStart(host, DesktopApp.GameScene);
        var plan = new WindowPlan(host, height);
        host.RunFrames(30);
        var game = host.Scene.FindComponent<GameDressUp>()!;

        plan.Click("BtnDoll_Girl_2");
        plan.Note();
        plan.Click("BtnItemGroup1");
        plan.Click(plan.NewItemButton(game));
        plan.Note();

        // drag the group list to its end, holding still before the release so it does not fling
        var groups = game.scrollRectItemGroups!;
        var last = "BtnItemGroup" + (game.btnItemGroups.Count - 1).ToString(CultureInfo.InvariantCulture);
        if (plan.InView(last, groups)) throw new InvalidOperationException($"{last} is in view before any scroll: the plan proves nothing");
        var view = Corners(groups.viewport ?? groups.rectTransform);
        float x = (view.min.X + view.max.X) / 2, span = view.max.Y - view.min.Y;
        for (int d = 0; d < 5 && !plan.InView(last, groups); d++)
            plan.Drag(new Vector2(x, view.min.Y + 0.05f * span), new Vector2(x, view.max.Y - 0.05f * span));
        if (!plan.InView(last, groups)) throw new InvalidOperationException($"{last} is not in view after five drags");
        plan.Click(last);
        plan.Click(plan.NewItemButton(game));
        plan.Note();

        // the wheel over the list takes it back to the top
        const string first = "BtnItemGroup0";
        if (plan.InView(first, groups)) throw new InvalidOperationException($"{first} is in view after the drag: the wheel would prove nothing");
        plan.Wheel(new Vector2(x, (view.min.Y + view.max.Y) / 2), notches: 30);
        if (!plan.InView(first, groups)) throw new InvalidOperationException($"{first} is not in view after the wheel");
        plan.Click(first);
        plan.Click(plan.NewItemButton(game));
        plan.Note();
        plan.Outfit = Saved(host);
        return plan;
    }

    void Note() => OutfitAfter.Add(Saved(_host));

    static List<string> Saved(EngineHost host)
    {
        const string list = "alst_EquippedItemsList";
        var n = host.Prefs.GetInt(list + "_cnt", 0);
        return Enumerable.Range(0, n).Select(i => host.Prefs.GetString($"{list}_{i}", "")).ToList();
    }

    /// <summary>An item button in view whose item is neither worn nor locked: tapping it must change the outfit.</summary>
    string NewItemButton(GameDressUp game)
    {
        for (int i = 0; i < game.btnItems.Count && i < game.itemsInSelectedGroup.Length; i++)
        {
            var item = game.itemsInSelectedGroup[i];
            var name = "BtnItem" + i.ToString(CultureInfo.InvariantCulture);
            if (item.locking || game.doll!.HasItemEquipped(item) || !InView(name, game.scrollRectItems!)) continue;
            return name;
        }
        throw new InvalidOperationException("no item in view that is neither worn nor locked");
    }

    bool InView(string name, ScrollRect scroll)
    {
        var o = SceneObject.Find(name);
        if (o == null || !UiLocator.TryGetScreenCenter(o, out var p)) return false;
        var (min, max) = Corners(scroll.viewport ?? scroll.rectTransform);
        return p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;
    }

    static (Vector2 min, Vector2 max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    string Px(Vector2 bottomLeft) =>
        ((int)MathF.Round(bottomLeft.X)).ToString(CultureInfo.InvariantCulture) + " " + ((int)MathF.Round(_h - bottomLeft.Y)).ToString(CultureInfo.InvariantCulture);

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Where every active button stands on the screen: a button that moves (a list gliding, a panel
    /// sliding in) changes it; what only pulses in place does not.
    /// </summary>
    string Layout()
    {
        var text = new System.Text.StringBuilder();
        foreach (var b in _host.Scene.FindComponents<Button>())
            if (b.sceneObject.activeInHierarchy && UiLocator.TryGetScreenCenter(b.sceneObject, out var p))
                text.Append(b.sceneObject.name).Append(' ').Append(MathF.Round(p.X)).Append(',').Append(MathF.Round(p.Y)).Append(';');
        return text.ToString();
    }

    /// <summary>
    /// Frames after a step until the buttons have stood still for <see cref="StillFrames"/> frames,
    /// plus a margin: how long the window waits before its next input.
    /// </summary>
    int Settle(int atLeast)
    {
        const int most = 600, margin = 10;
        string last = Layout();
        int n = 0, still = 0;
        while (n < most && (still < StillFrames || n < atLeast))
        {
            _host.Step();
            n++;
            var now = Layout();
            if (now == last) still++;
            else { still = 0; last = now; }
        }
        if (n >= most) throw new InvalidOperationException($"the buttons were still moving {most} frames after a step");
        return n + margin;
    }

    const int StillFrames = 10;

    void Click(string name)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException("no " + name);
        if (!UiLocator.TryGetScreenCenter(o, out var p)) throw new InvalidOperationException(name + " is not on the screen");
        _host.Input.Enqueue(i => { i.SetMousePosition(p); i.PressMouse(0); });
        _host.Input.Enqueue(i => i.ReleaseMouse(0));
        Steps.Add("click " + Px(p) + " " + N(Settle(atLeast: 2)));
    }

    /// <summary>Wheel turns up over a point, about one a frame.</summary>
    void Wheel(Vector2 at, int notches)
    {
        _host.Input.Enqueue(i => i.SetMousePosition(at));
        for (int k = 0; k < notches; k++) _host.Input.Enqueue(i => i.AddScroll(1));
        Steps.Add("wheel " + Px(at) + " " + N(notches) + " " + N(Settle(atLeast: notches + 1) - notches - 1));
    }

    /// <summary>Press, eight moves two frames apart, still for 20 frames (so the list does not fling), release.</summary>
    void Drag(Vector2 from, Vector2 to)
    {
        const int moves = 8;
        _host.Input.Enqueue(i => { i.SetMousePosition(from); i.PressMouse(0); });
        for (int k = 1; k <= moves; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)moves);
            _host.Input.Enqueue(i => i.SetMousePosition(p));
            _host.Input.Enqueue(_ => { });
        }
        for (int k = 0; k < 20; k++) _host.Input.Enqueue(_ => { });
        _host.Input.Enqueue(i => i.ReleaseMouse(0));
        int held = 2 * moves + 22;
        _host.RunFrames(held);
        // the frames after the release
        Steps.Add("drag " + Px(from) + " " + Px(to) + " " + N(Settle(atLeast: 2)));
    }
}
