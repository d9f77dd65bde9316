using Engine;
using Engine.Services;
using Engine.UI;

namespace ToviSubmodules.ToviCommon.Anchoring;

/// <summary>
/// Converts between screen pixels and the canvas units of the canvas scaler above its owner.
/// Both directions use the scale the scaler really applies, so they stay exact for any match
/// weight and screen shape (a height-only ratio drifts from it when the weight lies between
/// 0 and 1 and the screen is not of the reference shape).
/// </summary>
internal class CanvasInfo
{
    public const string NO_SCALER_ERROR = "You must have CanvasScaler in up of hierarchy!";

    public CanvasScaler? canScl;

    public bool IsInited => canScl != null;

    public void Init(Component component)
    {
        if (canScl != null) return;
        canScl = component.GetComponentInParent<CanvasScaler>(includeInactive: true)
                 ?? throw new InvalidOperationException(NO_SCALER_ERROR);
    }

    /// <summary>Canvas units per screen pixel.</summary>
    public float pixels2canvas
    {
        get
        {
            var f = ScaleFactor();
            return f > 0f ? 1f / f : 0f;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float canvas2pixels => ScaleFactor();

    float ScaleFactor()
    {
        var s = canScl ?? throw new InvalidOperationException(NO_SCALER_ERROR);
        if (!s.enabled) return 1f;
        var f = s.ComputeScaleFactor(Screen.width, Screen.height);
        return float.IsFinite(f) && f > 0f ? f : 0f;
    }
}
