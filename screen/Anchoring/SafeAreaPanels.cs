/*
 * Holds two ways of fitting interface rectangles to the safe area by setting their anchors as
 * fractions of the available size. SafeAreaNEW shares static screen readings and a list of
 * instances: the front instance polls, and a changed safe area refits the whole list. SafeArea
 * works alone, with each instance polling for itself, resizing its own rectangle and shifting its
 * listed buttons sideways.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;

/// <summary>
/// Fits the child named "SafeArea" of its canvas to the platform's safe area. The first live
/// instance watches the screen each frame and refits every instance when the safe area changes.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class SafeAreaNEW : Component
{
    public const string SAFE_AREA_CHILD = "SafeArea";

    public static readonly List<SafeAreaNEW> helpers = new();
    public static event Action? OnResolutionOrOrientationChanged;
    public static bool screenChangeVarsInitialized;
    public static ScreenOrientation lastOrientation = ScreenOrientation.Landscape;
    public static Vector2 lastResolution;
    public static Rect lastSafeArea;

    /// <summary>
    /// Registers a callback that returns the shared statics to their starting values. Clearing the
    /// list and event drops old instances and subscribers, and clearing the flag makes the next
    /// Awake take a fresh baseline. A new static field here needs a line in this callback as well.
    /// </summary>
    static SafeAreaNEW() => StaticState.Register(() =>
    {
        helpers.Clear();
        OnResolutionOrOrientationChanged = null;
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.Landscape;
        lastResolution = Vector2.Zero;
        lastSafeArea = default;
    });

    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public RectTransform? safeAreaTransform;

    protected override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GetComponent<Canvas>();
        rectTransform = RectTransform.Ensure(sceneObject);
        safeAreaTransform = transform.Find(SAFE_AREA_CHILD) as RectTransform;
        if (safeAreaTransform == null) Log.Error("SafeArea missing");

        // The readings are shared, so they are taken once; Update relies on them to tell a real
        // change from the first look at the screen.
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = Screen.orientation;
            lastResolution = new Vector2(Screen.width, Screen.height);
            lastSafeArea = Screen.safeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void Update()
    {
        // One instance polls for all, so each change is handled once, however many canvases exist.
        if (helpers.Count == 0 || helpers[0] != this) return;
        var platform = Application.platform;
        if ((platform == PlatformKind.Android || platform == PlatformKind.IPhone) && Screen.orientation != lastOrientation)
            OrientationChanged();
        // Comes after the orientation check and before the size check, so on a plain resize the
        // children are refitted before subscribers hear of it.
        if (Screen.safeArea != lastSafeArea) SafeAreaChanged();
        if (Screen.width != (int)lastResolution.X || Screen.height != (int)lastResolution.Y) ResolutionChanged();
    }

    protected override void OnDestroy() => helpers.Remove(this);

    public void ApplySafeArea()
    {
        // Without the named child, which Awake reports as an error, there is nothing to anchor.
        if (safeAreaTransform == null) return;
        var sa = Screen.safeArea;
        Tovi_common.General.Extentions.StringXts.LogEditor("SafeArea: " + sa);
        var px = canvas != null ? canvas.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        // The floor of 1 avoids dividing by zero when the canvas has no size.
        float w = Math.Max(1f, px.width), h = Math.Max(1f, px.height);
        safeAreaTransform.anchorMin = new Vector2(sa.x / w, sa.y / h);
        safeAreaTransform.anchorMax = new Vector2((sa.x + sa.width) / w, (sa.y + sa.height) / h);
    }

    public static void OrientationChanged()
    {
        lastOrientation = Screen.orientation;
        lastResolution = new Vector2(Screen.width, Screen.height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    public static void SafeAreaChanged()
    {
        lastSafeArea = Screen.safeArea;
        for (int i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
    }

    public static void ResolutionChanged()
    {
        lastResolution = new Vector2(Screen.width, Screen.height);
        // Subscribers run after the new size is stored, so they can read it from lastResolution.
        OnResolutionOrOrientationChanged?.Invoke();
    }
}

/// <summary>
/// The older safe-area panel: fits its own rectangle to the safe area and moves the side buttons
/// in by the left inset.
/// </summary>
public class SafeArea : Component
{
    public SceneObject?[] buttonSafeRight = Array.Empty<SceneObject?>();
    public SceneObject?[] buttonSafeLeft = Array.Empty<SceneObject?>();
    [NonSerialized] public RectTransform? Panel;
    /// <summary>
    /// Starts as an empty rectangle, so the first Refresh applies any safe area that differs from
    /// that.
    /// </summary>
    [NonSerialized] public Rect LastSafeArea;
    // Side shift already given to the buttons, so a later change moves them by the difference only.
    float _appliedShift;

    protected override void Awake()
    {
        Panel = RectTransform.Ensure(sceneObject);
        Refresh();
    }

    // Also follows later changes (a resized window moves a fixed safe area relative to the screen).
    protected override void Update() => Refresh();

    /// <summary>
    /// Called every frame, but the comparison limits the anchoring, logging and button moves to
    /// actual changes.
    /// </summary>
    public void Refresh()
    {
        var sa = GetSafeArea();
        if (sa != LastSafeArea) ApplySafeArea(sa);
    }

    public Rect GetSafeArea() => Screen.safeArea;

    /// <summary>
    /// Can be called directly with another rectangle, but the next Update compares it with the
    /// screen's own safe area and replaces it if they differ.
    /// </summary>
    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        // Covers a call that arrives before Awake has set the panel.
        Panel ??= RectTransform.Ensure(sceneObject);
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        // On a 2000 pixel wide screen, x=100 and width=1800 give horizontal anchors of 0.05 and
        // 0.95.
        Panel.anchorMin = new Vector2(r.x / w, r.y / h);
        Panel.anchorMax = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
        Tovi_common.General.Extentions.StringXts.LogEditor(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            name, r.x, r.y, r.width, r.height, Screen.width, Screen.height));
        // A zero or negative left edge counts as no inset, so the buttons return to where they
        // started.
        float shift = r.x > 0 ? r.x : 0f;
        if (r.x > 0)
            Tovi_common.General.Extentions.StringXts.LogEditor("Screen.safeArea.x----------" + r.x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // If the inset goes from 40 to 60, the buttons move by 20 more; if it then drops to 0,
        // delta is -60 and undoes the whole shift.
        float delta = shift - _appliedShift;
        if (delta != 0)
        {
            // Positive deltas move this group towards negative x and the other towards positive x;
            // empty slots are skipped.
            foreach (var o in buttonSafeRight) if (o != null) o.transform.position -= new Vector3(delta, 0, 0);
            foreach (var o in buttonSafeLeft) if (o != null) o.transform.position += new Vector3(delta, 0, 0);
            _appliedShift = shift;
        }
    }
}
