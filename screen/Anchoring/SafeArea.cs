using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;

namespace ToviSubmodules.ToviCommon.Anchoring;

/// <summary>
/// The older safe-area panel: fits its own rectangle to the safe area and moves the side buttons
/// in by the left inset.
/// </summary>
internal class SafeArea : Component
{
    public SceneObject?[] buttonSafeRight = Array.Empty<SceneObject?>();
    public SceneObject?[] buttonSafeLeft = Array.Empty<SceneObject?>();
    [NonSerialized] public RectTransform? Panel;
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

    public void Refresh()
    {
        var sa = GetSafeArea();
        if (sa != LastSafeArea) ApplySafeArea(sa);
    }

    public Rect GetSafeArea() => Screen.safeArea;

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        Panel ??= RectTransform.Ensure(sceneObject);
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        Panel.anchorMin = new Vector2(r.x / w, r.y / h);
        Panel.anchorMax = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
        Tovi_common.General.Extentions.StringXts.LogEditor(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            name, r.x, r.y, r.width, r.height, Screen.width, Screen.height));
        float shift = r.x > 0 ? r.x : 0f;
        if (r.x > 0)
            Tovi_common.General.Extentions.StringXts.LogEditor("Screen.safeArea.x----------" + r.x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        float delta = shift - _appliedShift;
        if (delta != 0)
        {
            foreach (var o in buttonSafeRight) if (o != null) o.transform.position -= new Vector3(delta, 0, 0);
            foreach (var o in buttonSafeLeft) if (o != null) o.transform.position += new Vector3(delta, 0, 0);
            _appliedShift = shift;
        }
    }
}
