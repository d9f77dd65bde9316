using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace DressUp.Desktop.Script;

/// <summary>Tells where an object shows on screen, so a script can tap it by name.</summary>
public interface IScreenLocator
{
    /// <summary>The screen-pixel centre of the object (origin bottom-left), when this locator knows the object's kind.</summary>
    bool TryLocate(SceneObject target, out Vector2 screenPoint);
}

public static class ScreenLocators
{
    /// <summary>
    /// The locators a script asks, first match wins. Interface elements (rectangles on a canvas)
    /// are asked before world objects: their locator goes at the front of this list.
    /// </summary>
    public static List<IScreenLocator> CreateDefault() => new()
    {
        new InterfaceLocator(),
        new SpriteLocator(),
        new ColliderLocator(),
        new ChildSpritesLocator(),
    };

    internal static bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) { screen = default; return false; }
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    internal static Vector3 Centre(SpriteRenderer r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return (c[0] + c[1] + c[2] + c[3]) / 4;
    }
}

/// <summary>Centre of an interface element's rectangle on its canvas.</summary>
public sealed class InterfaceLocator : IScreenLocator
{
    public bool TryLocate(SceneObject target, out Vector2 screenPoint) => Engine.UI.UiLocator.TryGetScreenCenter(target, out screenPoint);
}

/// <summary>Centre of the object's own sprite, through the main camera.</summary>
public sealed class SpriteLocator : IScreenLocator
{
    public bool TryLocate(SceneObject target, out Vector2 screenPoint)
    {
        screenPoint = default;
        var r = target.GetComponent<SpriteRenderer>();
        return r is { enabled: true, sprite: not null } && ScreenLocators.WorldToScreen(ScreenLocators.Centre(r), out screenPoint);
    }
}

/// <summary>Centre of the object's collider, for objects that are hit areas without a picture.</summary>
public sealed class ColliderLocator : IScreenLocator
{
    public bool TryLocate(SceneObject target, out Vector2 screenPoint)
    {
        screenPoint = default;
        var c = target.GetComponent<Collider2D>();
        if (c is not { enabled: true }) return false;
        return ScreenLocators.WorldToScreen(target.transform.TransformPoint(new Vector3(c.offset, 0)), out screenPoint);
    }
}

/// <summary>Centre of the pictures below a group object (a character made of parts).</summary>
public sealed class ChildSpritesLocator : IScreenLocator
{
    public bool TryLocate(SceneObject target, out Vector2 screenPoint)
    {
        screenPoint = default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector3> c = stackalloc Vector3[4];
        bool any = false;
        foreach (var r in target.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.enabled || r.sprite == null) continue;
            r.GetWorldCorners(c);
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            any = true;
        }
        return any && ScreenLocators.WorldToScreen(new Vector3((minX + maxX) / 2, (minY + maxY) / 2, 0), out screenPoint);
    }
}
