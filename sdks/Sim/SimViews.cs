/*
 * Builds the test ads as trees of interface elements in code. SimUi makes the elements, SimAdLook
 * supplies a network's colours, picture and texts, and the two view components sit on the canvas
 * object they control, under the hub's root. A full-screen ad is driven by time: Show records the
 * hub's clock, and Refresh, run once by Show and then from Update, works out the countdown and the
 * automatic close from it. A banner has no clock of its own and changes only when its methods are
 * called or its strip is tapped. Both views end by destroying their canvas object, which takes the
 * whole tree with it.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Sdks.Sim;

/// <summary>How one network's test ads look, so a viewer can tell which network served.</summary>
public sealed class SimAdLook
{
    public required string Network { get; init; }
    /// <summary>
    /// Fills the full-screen backdrop and the banner strip.
    /// </summary>
    public Color Background { get; init; } = new(0.13f, 0.15f, 0.2f);
    /// <summary>
    /// Used for the close button and for the square behind the picture.
    /// </summary>
    public Color Panel { get; init; } = new(0.2f, 0.23f, 0.3f);
    /// <summary>
    /// Colours the network's name in a full-screen ad and the thin line along a banner's top edge.
    /// </summary>
    public Color Accent { get; init; } = new(0.25f, 0.55f, 0.95f);
    public Color Text { get; init; } = Color.white;
    /// <summary>Resource path of the network's own test picture (content/), or null for none.</summary>
    public string? Picture { get; init; }
    /// <summary>Line under the title of a full-screen ad.</summary>
    public string Tagline { get; init; } = "This is a test ad.";
}

/// <summary>Small helpers to build stand-in views out of interface elements in code.</summary>
public static class SimUi
{
    /// <summary>Sorting orders: above every canvas of the game; full-screen ads above banners.</summary>
    public const int BannerOrder = 30000, FullScreenOrder = 31000, DialogOrder = 32000;

    /// <summary>
    /// When both anchors are the same point, size is the element's own size. When they span the
    /// parent, size is added to the parent's extent, which is what Stretch relies on.
    /// </summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// The inset is taken off both sides, hence the factor of two: an inset of 10 gives a size of
    /// -20, leaving 10 units free on each side because the pivot is central.
    /// </summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(.5f, .5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>
    /// One point serves as both anchors, so the box keeps a fixed size whatever its parent's size.
    /// Taps are ignored unless raycast is set.
    /// </summary>
    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, bool raycast = false)
    {
        var img = Element(name, parent, anchor, anchor, pivot, pos, size).sceneObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Labels don't take taps, so a label lying over a button, such as the close button's cross,
    /// leaves the tap to the box beneath it.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Element(name, parent, anchor, anchor, pivot, pos, size).sceneObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = align; t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A root canvas under <paramref name="parent"/>, scaled from a 1080×1920 layout to fit the screen, with its raycaster.</summary>
    public static Canvas ScaledCanvas(string name, Transform parent, int sortingOrder, bool scaled = true)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o);
        o.transform.SetParent(parent, false);
        // Without the scaler, sizes are meant as plain screen pixels, which the banner needs to
        // match the size its SDK reports.
        if (scaled)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1080, 1920);
            scaler.screenMatchMode = ScreenMatchMode.Expand;
        }
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>
    /// A null path, or a load that ends in one of the two caught exception types, gives null, and
    /// both views then leave the picture out. Other exceptions reach the caller.
    /// </summary>
    public static Sprite? Picture(string? path)
    {
        if (path == null) return null;
        try { return Resources.LoadSprite(path); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException) { return null; }
    }
}

/// <summary>
/// A full-screen test ad on top of everything: the "Test Ad" label, network and format, the network's
/// picture, a countdown and a close button ("BtnAdClose"). A full-screen backdrop takes every tap,
/// so nothing reaches the game while it is up.
/// </summary>
public sealed class SimFullScreenAdView : Component
{
    public const string CloseButtonName = "BtnAdClose";

    SimHub? _hub;
    Text? _countdown;
    /// <summary>
    /// Start time on the hub's clock and countdown length, both in seconds.
    /// </summary>
    double _startedAt, _countdownSeconds;
    /// <summary>
    /// Seconds after the start at which the ad closes by itself; null leaves closing to a call of
    /// Close.
    /// </summary>
    double? _closeAfter;
    bool _rewarded, _countdownDone, _closed;
    /// <summary>
    /// The second now written in the countdown text. It starts at -1, a value the countdown can't
    /// produce, so the first Refresh with time left writes the text.
    /// </summary>
    int _shownSecond = -1;
    Action? _onCountdownEnded, _onClosed;

    /// <summary>True once the countdown ran out.</summary>
    public bool CountdownDone => _countdownDone;

    /// <summary>
    /// Builds the ad and runs the first Refresh before returning. With a countdown of zero,
    /// onCountdownEnded therefore runs inside this call, and with a closeAfterSeconds of zero so
    /// does onClosed, before the caller holds the view.
    /// </summary>
    public static SimFullScreenAdView Show(SimHub hub, SimAdLook look, string format, bool rewarded, double countdownSeconds,
        double? closeAfterSeconds, Action onCountdownEnded, Action onClosed)
    {
        var canvas = SimUi.ScaledCanvas("TestAd_" + look.Network + "_" + format, hub.Root.transform, SimUi.FullScreenOrder);
        var root = canvas.transform;
        var back = SimUi.Stretch("Backdrop", root).sceneObject.AddComponent<Image>();
        back.color = look.Background; // raycast target: swallows taps meant for the game

        var top = new Vector2(.5f, 1);
        SimUi.Box("TestAdBadge", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 80), new Color(1f, 0.84f, 0.2f));
        SimUi.Label("TestAdLabel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 80), "Test Ad", 40, new Color(0.1f, 0.1f, 0.1f), bold: true);

        var closeImg = SimUi.Box(CloseButtonName, root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -30), new Vector2(120, 120), look.Panel, raycast: true);
        SimUi.Label("X", closeImg.transform, new Vector2(.5f, .5f), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(120, 120), "✕", 64, look.Text, bold: true);
        var button = closeImg.sceneObject.AddComponent<Button>();

        // Sits left of the close button: that one covers 40 to 160 units from the right edge, and
        // this starts at 180, leaving a gap of 20.
        var countdown = SimUi.Label("Countdown", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-180, -30), new Vector2(420, 120), "", 44, look.Text,
            TextAnchor.MiddleRight, bold: true);

        SimUi.Label("Network", root, top, top, new Vector2(0, -240), new Vector2(1000, 120), look.Network, 96, look.Accent, bold: true);
        SimUi.Label("Format", root, top, top, new Vector2(0, -360), new Vector2(1000, 90), format, 60, look.Text);

        var panel = SimUi.Box("PicturePanel", root, new Vector2(.5f, .5f), new Vector2(.5f, .5f), new Vector2(0, -20), new Vector2(860, 860), look.Panel);
        var pic = SimUi.Picture(look.Picture);
        if (pic != null)
        {
            // 780 units inside the 860 panel leave a border of 40 on each side.
            var img = SimUi.Box("Picture", panel.transform, new Vector2(.5f, .5f), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(780, 780), Color.white);
            img.sprite = pic;
            img.preserveAspect = true;
        }
        var bottom = new Vector2(.5f, 0);
        SimUi.Label("Tagline", root, bottom, bottom, new Vector2(0, 260), new Vector2(980, 200), look.Tagline, 48, look.Text);

        var view = canvas.sceneObject.AddComponent<SimFullScreenAdView>();
        view._hub = hub;
        view._countdown = countdown;
        view._startedAt = hub.Now;
        view._countdownSeconds = countdownSeconds;
        view._closeAfter = closeAfterSeconds;
        view._rewarded = rewarded;
        view._onCountdownEnded = onCountdownEnded;
        view._onClosed = onClosed;
        button.onClick.AddListener(view.Close);
        view.Refresh();
        return view;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        // Nothing happens until Show has set the hub, nor after the close.
        if (_hub == null || _closed) return;
        var elapsed = _hub.Now - _startedAt;
        var left = _countdownSeconds - elapsed;
        // The small tolerance keeps a rounding error in the subtraction from delaying the end by
        // another update.
        if (!_countdownDone && left <= 1e-9)
        {
            // Set before the callback, so a callback that closes the ad already finds
            // CountdownDone true, and the callback can't run twice.
            _countdownDone = true;
            if (_countdown != null) _countdown.text = _rewarded ? "Reward earned" : "";
            _onCountdownEnded?.Invoke();
        }
        else if (!_countdownDone && _countdown != null)
        {
            // Rounding up shows 5 for 4.2 seconds left and 1 until the very end; zero is never
            // displayed.
            int s = (int)Math.Ceiling(left);
            // The text is written only when the whole second changes, not at each update.
            if (s != _shownSecond)
            {
                _shownSecond = s;
                _countdown.text = _rewarded ? "Reward in " + s + " s" : s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // Checked after the countdown, so when both fall due in the same update, the countdown
        // callback comes before the close. A shorter time than the countdown closes the ad with
        // CountdownDone still false.
        if (_closeAfter is double after && elapsed >= after - 1e-9) Close();
    }

    /// <summary>The player closes the ad (the close button, or the simulated player).</summary>
    public void Close()
    {
        // The button, the timer and outside callers can all end up here; the flag, set before the
        // callback, lets onClosed run just once.
        if (_closed) return;
        _closed = true;
        SceneObject.Destroy(sceneObject);
        _onClosed?.Invoke();
    }
}

/// <summary>
/// A banner drawn at the bottom centre of the screen at exactly the size its SDK reports, in screen
/// pixels. Its content variants are made once; a refresh only switches between them.
/// </summary>
public sealed class SimBannerView : Component
{
    SceneObject[] _variants = Array.Empty<SceneObject>();
    /// <summary>
    /// Index of the one active variant.
    /// </summary>
    int _current;
    Action? _onTap;

    /// <summary>
    /// The visible strip inside the canvas, exposed so that other code can move it to another
    /// screen edge.
    /// </summary>
    public RectTransform? Strip { get; private set; }

    public static SimBannerView Create(SimHub hub, SimAdLook look, int widthPx, int heightPx, Action? onTap)
    {
        var canvas = SimUi.ScaledCanvas("TestBanner_" + look.Network, hub.Root.transform, SimUi.BannerOrder, scaled: false);
        var strip = SimUi.Box("Banner", canvas.transform, new Vector2(.5f, 0), new Vector2(.5f, 0), Vector2.Zero, new Vector2(widthPx, heightPx), look.Background, raycast: true);
        // Margins, badge and font sizes below are fractions of the height, so the layout follows
        // the banner's size.
        float h = heightPx;
        // At least 2 pixels thick: a height of 30 would give 1.5, a height of 100 gives 5.
        SimUi.Box("Edge", strip.transform, new Vector2(.5f, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(widthPx, MathF.Max(2, h * 0.05f)), look.Accent);
        var pic = SimUi.Picture(look.Picture);
        float x = h * 0.15f;
        if (pic != null)
        {
            var img = SimUi.Box("Picture", strip.transform, new Vector2(0, .5f), new Vector2(0, .5f), new Vector2(x, 0), new Vector2(h * 0.8f, h * 0.8f), Color.white);
            img.sprite = pic;
            img.preserveAspect = true;
            // Moves the text past the picture and a gap: at height 100 the picture covers 15 to 95
            // and the text starts at 110.
            x += h * 0.95f;
        }
        SimUi.Box("TestAdBadge", strip.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-h * 0.1f, -h * 0.1f), new Vector2(h * 1.3f, h * 0.38f), new Color(1f, 0.84f, 0.2f));
        SimUi.Label("TestAdLabel", strip.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-h * 0.1f, -h * 0.1f), new Vector2(h * 1.3f, h * 0.38f), "Test Ad",
            h * 0.24f, new Color(0.1f, 0.1f, 0.1f), bold: true);
        var lines = new[] { look.Network + " test banner", look.Network + " · refreshed ad", look.Network + " · sample content" };
        var variants = new SceneObject[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            // The width stops short of the badge. For 1080 by 150 with a picture, x is 165 and the
            // width 690, so the text ends at 855, while the badge starts at 870.
            var t = SimUi.Label("Content" + i, strip.transform, new Vector2(0, .5f), new Vector2(0, .5f), new Vector2(x, 0), new Vector2(widthPx - x - h * 1.5f, h * 0.8f),
                lines[i], h * 0.32f, look.Text, TextAnchor.MiddleLeft, bold: i == 0);
            variants[i] = t.sceneObject;
            if (i > 0) t.sceneObject.SetActive(false);
        }
        var view = canvas.sceneObject.AddComponent<SimBannerView>();
        view._variants = variants;
        view._onTap = onTap;
        view.Strip = strip.rectTransform;
        strip.sceneObject.AddComponent<Button>().onClick.AddListener(view.Tap);
        return view;
    }

    void Tap() => _onTap?.Invoke();

    /// <summary>New content, as a refresh brings.</summary>
    public void NextContent()
    {
        // An empty set would make the index and the remainder below fail.
        if (_variants.Length == 0) return;
        _variants[_current].SetActive(false);
        // Wraps round: 0, 1, 2, then 0 again.
        _current = (_current + 1) % _variants.Length;
        _variants[_current].SetActive(true);
    }

    public void SetVisible(bool visible) => sceneObject.SetActive(visible);

    public void Remove()
    {
        // The check makes a repeated call harmless once the view is gone.
        if (IsAlive) SceneObject.Destroy(sceneObject);
    }
}
