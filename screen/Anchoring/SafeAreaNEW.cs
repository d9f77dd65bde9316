/*
 * Keeps each canvas's safe-area child anchored to the usable part of the screen. Awake adds the
 * instance to a list held in a host slot, takes baseline screen readings if none exist yet, and
 * anchors the child. From then on the instance at the front of the list compares the live screen
 * with those readings each frame. A changed safe area re-anchors all registered instances, while a
 * changed size or orientation only updates the readings and raises the shared event.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;

namespace ToviSubmodules.ToviCommon.Anchoring;

/// <summary>
/// Fits the child named "SafeArea" of its canvas to the platform's safe area. The first live
/// instance watches the screen each frame and refits every instance when the safe area changes.
/// </summary>
[RequireComponent(typeof(Canvas))]
internal class SafeAreaNEW : Component
{
    public const string SAFE_AREA_CHILD = "SafeArea";

    // What the helpers last saw of the screen, and the helpers themselves: the host's.
    sealed class ScreenState
    {
        public readonly List<SafeAreaNEW> helpers = new();
        public Action? changed;
        public bool initialized;
        public ScreenOrientation orientation = ScreenOrientation.Landscape;
        public Vector2 resolution;
        public Rect safeArea;
    }

    static readonly HostSlot<ScreenState> s_screenSlot = new(static () => new ScreenState());

    /// <summary>
    /// Order matters: the entry at index 0 does the polling for all the others.
    /// </summary>
    public static List<SafeAreaNEW> helpers => s_screenSlot.Value.helpers;
    public static event Action? OnResolutionOrOrientationChanged { add => s_screenSlot.Value.changed += value; remove => s_screenSlot.Value.changed -= value; }
    public static bool screenChangeVarsInitialized { get => s_screenSlot.Value.initialized; set => s_screenSlot.Value.initialized = value; }
    public static ScreenOrientation lastOrientation { get => s_screenSlot.Value.orientation; set => s_screenSlot.Value.orientation = value; }
    public static Vector2 lastResolution { get => s_screenSlot.Value.resolution; set => s_screenSlot.Value.resolution = value; }
    public static Rect lastSafeArea { get => s_screenSlot.Value.safeArea; set => s_screenSlot.Value.safeArea = value; }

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

        // Only the first instance takes the baseline. A later one overwriting it could hide a
        // change that the polling instance has not yet handled.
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
        if (helpers.Count == 0 || helpers[0] != this) return;
        var platform = Application.platform;
        if ((platform == PlatformKind.Android || platform == PlatformKind.IPhone) && Screen.orientation != lastOrientation)
            OrientationChanged();
        if (Screen.safeArea != lastSafeArea) SafeAreaChanged();
        if (Screen.width != (int)lastResolution.X || Screen.height != (int)lastResolution.Y) ResolutionChanged();
    }

    /// <summary>
    /// Removing the front entry moves the next instance to index 0, so polling passes on to it.
    /// </summary>
    protected override void OnDestroy() => helpers.Remove(this);

    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var sa = Screen.safeArea;
        Tovi_common.General.Extentions.StringXts.LogEditor("SafeArea: " + sa);
        // Anchors are fractions of the canvas's pixel rectangle, with the screen size standing in
        // when there is no canvas.
        var px = canvas != null ? canvas.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        float w = Math.Max(1f, px.width), h = Math.Max(1f, px.height);
        // For a 1000 x 2000 canvas and a safe area at y=100, 1800 high and full width, the anchors
        // become (0, 0.05) and (1, 0.95).
        safeAreaTransform.anchorMin = new Vector2(sa.x / w, sa.y / h);
        safeAreaTransform.anchorMax = new Vector2((sa.x + sa.width) / w, (sa.y + sa.height) / h);
    }

    public static void OrientationChanged()
    {
        lastOrientation = Screen.orientation;
        // Storing the size here too keeps the resolution check later in the same Update from
        // raising the event a second time.
        lastResolution = new Vector2(Screen.width, Screen.height);
        s_screenSlot.Value.changed?.Invoke();
    }

    public static void SafeAreaChanged()
    {
        // Stored before refitting, so the next frame's comparison finds no difference and the work
        // runs once per change.
        lastSafeArea = Screen.safeArea;
        for (int i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
    }

    public static void ResolutionChanged()
    {
        lastResolution = new Vector2(Screen.width, Screen.height);
        s_screenSlot.Value.changed?.Invoke();
    }
}
