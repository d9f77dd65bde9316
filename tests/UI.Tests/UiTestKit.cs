/*
 * Builds the small UI scene that tests run against and gives them helpers to fill it and drive it.
 * The constructor enters a headless host, then creates the canvas and the event system; the
 * element helpers hang new objects under that canvas or a given parent. Pointer helpers queue an
 * input change and step the host once, so each call costs one frame. Tests read the outcome from
 * components or from the recording renderer, and must dispose the kit to end the host.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

/// <summary>A headless phone-sized host with one canvas, its raycaster and an event system.</summary>
public sealed class UiHost : IDisposable
{
    public readonly EngineHost host;
    public readonly Canvas canvas;
    public readonly CanvasScaler scaler;
    public readonly EventSystem events;
    /// <summary>
    /// Field initializers run before the constructor body, so the renderer exists when the host
    /// options take it.
    /// </summary>
    public readonly RecordingRenderer renderer = new();

    public UiHost(int width = 1080, int height = 1920, string? contentRoot = null, Action<CanvasScaler>? scale = null)
    {
        host = new EngineHost(HeadlessHost.Options(width: width, height: height, renderer: renderer, contentRoot: contentRoot)).EnterUntilDisposed();
        var root = host.Scene.CreateObject("Canvas");
        RectTransform.Ensure(root);
        scaler = root.AddComponent<CanvasScaler>();
        // The callback runs before the Canvas component is added, so it can set up the scaler but
        // must not use the canvas field, which is still null.
        scale?.Invoke(scaler);
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        events = host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public RectTransform root => canvas.rectTransform;

    /// <summary>A new element under <paramref name="parent"/> (the canvas when null).</summary>
    public RectTransform Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? pos = null, Vector2? size = null)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Falling back to anchorMin keeps both anchors on one point, so size is the element's real
        // size. Distinct anchors would make it an offset from the stretched area.
        rt.anchorMax = anchorMax ?? rt.anchorMin;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos ?? Vector2.Zero;
        rt.sizeDelta = size ?? new Vector2(100, 100);
        rt.SetParent(parent ?? root, false);
        return rt;
    }

    public Image ImageAt(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        var rt = Element(name, parent, pos: pos, size: size);
        return rt.sceneObject.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Transform? parent, Vector2 pos, Vector2 size, bool anchorTop = false)
    {
        var img = ImageAt(name, parent, pos, size);
        // Both anchors move together to the middle of the parent's top edge, which keeps the size
        // unstretched. The pivot stays at the button's centre.
        if (anchorTop) { img.rectTransform.anchorMin = new Vector2(.5f, 1); img.rectTransform.anchorMax = new Vector2(.5f, 1); }
        return img.sceneObject.AddComponent<Button>();
    }

    public void Frames(int n = 1) => host.RunFrames(n);

    // ---- pointer input, one step per frame ----
    public void MouseDown(Vector2 p) { host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); }); host.Step(); }
    public void MouseMove(Vector2 p) { host.Input.Enqueue(s => s.SetMousePosition(p)); host.Step(); }
    public void MouseUp(Vector2 p) { host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); }); host.Step(); }
    /// <summary>
    /// Press and release fall in separate frames, so a tap advances the host by two.
    /// </summary>
    public void Tap(Vector2 p) { MouseDown(p); MouseUp(p); }
    /// <summary>
    /// Always drives touch 0, so a gesture is a series of calls with changing phases.
    /// </summary>
    public void Touch(Vector2 p, Engine.Input.TouchPhase phase) { host.Input.Enqueue(s => s.SetTouch(0, p, phase)); host.Step(); }

    /// <summary>
    /// Averages two opposite corners and drops z: corners (490, 910) and (590, 1010) give (540,
    /// 960). The corners are only current once layout has run, so step a frame after moving things.
    /// </summary>
    public static Vector2 Center(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var m = (c[0] + c[2]) / 2;
        return new Vector2(m.X, m.Y);
    }

    public void Dispose() => host.Dispose();
}
