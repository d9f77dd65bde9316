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

    protected override void OnDestroy() => helpers.Remove(this);

    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var sa = Screen.safeArea;
        Tovi_common.General.Extentions.StringXts.LogEditor("SafeArea: " + sa);
        var px = canvas != null ? canvas.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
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
        OnResolutionOrOrientationChanged?.Invoke();
    }
}
