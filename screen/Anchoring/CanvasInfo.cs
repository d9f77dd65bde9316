using Engine;
using Engine.Services;
using Engine.UI;

/// <summary>
/// Converts between screen pixels and the canvas units of the canvas scaler above its owner.
/// </summary>
public class CanvasInfo
{
    public const string NO_SCALER_ERROR = "You must have CanvasScaler in up of hierarchy!";
    public const string NO_FORMULA_ERROR = "Code an improved formule for CanvasInfo.canvas2pixels.";

    public CanvasScaler? canScl;

    public bool IsInited => canScl != null;

    public void Init(Component component)
    {
        if (canScl != null) return;
        canScl = component.GetComponentInParent<CanvasScaler>(includeInactive: true)
                 ?? throw new InvalidOperationException(NO_SCALER_ERROR);
    }

    CanvasScaler Scaler => canScl ?? throw new InvalidOperationException(NO_SCALER_ERROR);

    /// <summary>Canvas units per screen pixel.</summary>
    public float pixels2canvas
    {
        get
        {
            var s = Scaler;
            // A constant-size canvas has no reference resolution to measure against.
            if (s.uiScaleMode == ScaleMode.ConstantPixelSize) return s.scaleFactor > 0f ? 1f / s.scaleFactor : 0f;
            switch (s.screenMatchMode)
            {
                case ScreenMatchMode.MatchWidthOrHeight:
                    return s.matchWidthOrHeight >= 0.5f
                        ? s.referenceResolution.Y / Screen.height
                        : s.referenceResolution.X / Screen.width;
                case ScreenMatchMode.Expand:
                case ScreenMatchMode.Shrink:
                    return ScalerRectHeight(s) / Screen.height;
                default:
                    return 0f;
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float canvas2pixels
    {
        get
        {
            var s = Scaler;
            if (s.uiScaleMode == ScaleMode.ConstantPixelSize) return s.scaleFactor;
            switch (s.screenMatchMode)
            {
                case ScreenMatchMode.MatchWidthOrHeight:
                    if (s.matchWidthOrHeight == 0f) return Screen.width / s.referenceResolution.X;
                    if (s.matchWidthOrHeight == 1f) return Screen.height / s.referenceResolution.Y;
                    throw new InvalidOperationException(NO_FORMULA_ERROR);
                case ScreenMatchMode.Expand:
                case ScreenMatchMode.Shrink:
                    return Screen.height / ScalerRectHeight(s);
                default:
                    return 0f;
            }
        }
    }

    static float ScalerRectHeight(CanvasScaler s) => s.transform is RectTransform rt ? rt.rect.height : Screen.height;
}
