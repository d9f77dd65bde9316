using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Orthographic camera looking down -Z at its object's position. <see cref="orthographicSize"/> is
/// half the view height in world units. Screen points are pixels with the origin at the bottom left.
/// </summary>
public class Camera : Component
{
    /// <summary>Half the view's height in world units; the width follows from <see cref="aspect"/>.</summary>
    public float orthographicSize = 5;
    /// <summary>What the frame is cleared to before anything is drawn, when this is the main camera.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1);
    /// <summary>Kept with the scene for games that order several cameras; the engine draws through <see cref="main"/> alone.</summary>
    public float depth;

    /// <inheritdoc/>
    protected internal override void OnEnable() => EngineHost.Current.Render.RegisterCamera(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => EngineHost.Current.Render.UnregisterCamera(this);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => EngineHost.CurrentOrNull?.Render.MainCamera;

    /// <summary>Width of the window's drawing area in pixels.</summary>
    public int pixelWidth => EngineHost.Current.Device.screenWidth;
    /// <summary>Height of the window's drawing area in pixels.</summary>
    public int pixelHeight => EngineHost.Current.Device.screenHeight;
    /// <summary>Width over height of the drawing area; 1 while the height is 0 (a minimised window).</summary>
    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    /// <summary>The world point under a screen pixel (origin bottom-left); Z is added to the camera's Z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (w, h) = (pixelWidth, pixelHeight);
        var unitsPerPixel = 2 * orthographicSize / Math.Max(1, h);
        var p = transform.position;
        return new Vector3(p.X + (screen.X - w / 2f) * unitsPerPixel, p.Y + (screen.Y - h / 2f) * unitsPerPixel, p.Z + screen.Z);
    }

    /// <summary>The screen pixel (origin bottom-left) a world point is drawn at; Z is the distance in front of the camera's Z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = (pixelWidth, pixelHeight);
        var pixelsPerUnit = Math.Max(1, h) / (2 * orthographicSize);
        var p = transform.position;
        return new Vector3(w / 2f + (world.X - p.X) * pixelsPerUnit, h / 2f + (world.Y - p.Y) * pixelsPerUnit, world.Z - p.Z);
    }

    /// <summary>World units per screen pixel at the current size.</summary>
    public float WorldUnitsPerPixel => 2 * orthographicSize / Math.Max(1, pixelHeight);
}
