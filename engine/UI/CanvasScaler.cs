using System.Numerics;

namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> works out the canvas's scale.</summary>
public enum ScaleMode
{
    /// <summary>The scale is <see cref="CanvasScaler.scaleFactor"/>, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The scale follows the screen against <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a screen of other proportions than the reference resolution is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between the width and the height ratios, by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the whole reference area fits on the screen (the canvas grows beyond it).</summary>
    Expand,
    /// <summary>The larger ratio: the reference area covers the screen (part of it may be off screen).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on its object: a constant, or from the screen against a reference resolution.</summary>
public class CanvasScaler : Component
{
    /// <summary>Whether the scale is a constant or follows the screen.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Screen pixels per canvas unit; the value used with <see cref="ScaleMode.ConstantPixelSize"/>, and the value worked out otherwise.</summary>
    public float scaleFactor = 1;
    /// <summary>The screen size, in pixels, the interface was laid out for.</summary>
    public Vector2 referenceResolution = new(800, 600);
    /// <summary>How a screen of other proportions is matched.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height; between, the logarithmic average of the two ratios.</summary>
    public float matchWidthOrHeight;
    /// <summary>Sprite pixels that make one canvas unit at a sprite's own pixels-per-unit of 100.</summary>
    public float referencePixelsPerUnit = 100;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = referenceResolution.X, rh = referenceResolution.Y;
        if (rw <= 0 || rh <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        float wr = screenWidth / rw, hr = screenHeight / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.MatchWidthOrHeight:
            {
                var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                if (m == 0) return wr;
                if (m == 1) return hr;
                var logW = MathF.Log2(wr);
                var logH = MathF.Log2(hr);
                return MathF.Pow(2, logW + (logH - logW) * m);
            }
            case ScreenMatchMode.Expand: return MathF.Min(wr, hr);
            case ScreenMatchMode.Shrink: return MathF.Max(wr, hr);
            default: return 1;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => GetComponent<Canvas>()?.ForgetScaler();
    /// <inheritdoc/>
    protected internal override void OnDisable() => GetComponent<Canvas>()?.ForgetScaler();
}
