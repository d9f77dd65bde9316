using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

// The stage: the part of the screen where the scene shows, between the panels and their arrows,
// under the top row of buttons and above the banner (the "Stage" rectangle of the interface, which
// moves with the safe zone). Framings with a FramedArea are fitted into it.
public partial class GameDressUp
{
    [NonSerialized] public RectTransform? stage;
    Rect _stageSeen;
    int _screenSeenW, _screenSeenH;

    /// <summary>The stage as a part of the screen (0 to 1 on both axes, origin bottom-left); false without one.</summary>
    public bool TryGetStageViewport(out Rect viewport)
    {
        viewport = default;
        if (stage == null || !stage.sceneObject.activeInHierarchy || camera == null) return false;
        float w = camera.pixelWidth, h = camera.pixelHeight;
        if (w <= 0 || h <= 0) return false;
        var r = stage.screenRect;
        if (r.width <= 1 || r.height <= 1) return false;
        viewport = Rect.MinMax(r.xMin / w, r.yMin / h, r.xMax / w, r.yMax / h);
        return true;
    }

    /// <summary>The camera position and size that put <paramref name="area"/> (centred on <paramref name="centre"/>) in the middle of the stage, as large as fits.</summary>
    public bool TryFitToStage(Vector3 centre, Vector2 area, out Vector3 pos, out float size)
    {
        pos = centre;
        size = 0;
        if (!TryGetStageViewport(out var v) || camera == null) return false;
        FitInto(v, centre, area, out pos, out size);
        return true;
    }

    void FitInto(Rect v, Vector3 centre, Vector2 area, out Vector3 pos, out float size)
    {
        float aspect = camera!.aspect;
        size = MathF.Max(area.Y / 2 / v.height, area.X / 2 / (aspect * v.width));
        // the stage's centre, seen from the camera's, in world units
        float dx = size * aspect * (v.xMin + v.xMax - 1);
        float dy = size * (v.yMin + v.yMax - 1);
        pos = new Vector3(centre.X - dx, centre.Y - dy, centre.Z);
    }

    /// <summary>The framing of a camera object: fitted to the stage when it carries a FramedArea, else as authored.</summary>
    void FramingOf(Camera framing, Vector3 authoredPos, float authoredSize, out Vector3 pos, out float size)
    {
        var area = framing.GetComponent<FramedArea>();
        if (area != null && TryFitToStage(framing.transform.position with { Z = authoredPos.Z }, area.size, out pos, out size)) return;
        pos = authoredPos;
        size = authoredSize;
    }

    /// <summary>The framing of groups without one of their own: the whole scene as the screen shows it now.</summary>
    public void DefaultFraming(out Vector3 pos, out float size)
    {
        var area = GetComponent<FramedArea>();
        if (area != null && TryFitToStage(_defaultAreaCentre, area.size, out pos, out size)) return;
        pos = defaultCameraPos;
        size = defaultCameraOrthoSize;
    }

    Vector3 _defaultAreaCentre;

    /// <summary>Another screen shape or a stage that moved (a banner came or went): frame the selected group again.</summary>
    protected override void LateUpdate()
    {
        if (camera == null || stage == null) return;
        var r = stage.screenRect;
        int w = camera.pixelWidth, h = camera.pixelHeight;
        if (w == _screenSeenW && h == _screenSeenH && MathF.Abs(r.xMin - _stageSeen.xMin) < 0.5f && MathF.Abs(r.yMin - _stageSeen.yMin) < 0.5f
            && MathF.Abs(r.xMax - _stageSeen.xMax) < 0.5f && MathF.Abs(r.yMax - _stageSeen.yMax) < 0.5f) return;
        bool first = _screenSeenW == 0;
        _stageSeen = r;
        _screenSeenW = w;
        _screenSeenH = h;
        FramingVersion++;
        if (doll == null || selectedItemGroupIndex < 0 || selectedItemGroupIndex >= viewedItemGroups.Length) return;
        // a new shape is framed at once; easing there would show the scene under the panels meanwhile
        FramingFor(selectedItemGroupIndex, out var pos, out var size);
        if (first) LerpCameraToPosAndSize(pos, size);
        else { StopAllRoutines(); SetCameraPosAndSize(pos, size); }
    }

    Vector3 _beforePhotoPos;
    float _beforePhotoSize;

    // A picture shows the whole dressed figure in its scene, whichever part the player was dressing.
    void FrameWholeFigureForPhoto()
    {
        if (camera == null) return;
        _beforePhotoPos = transform.position;
        _beforePhotoSize = camera.orthographicSize;
        PhotoFraming(out var pos, out var size);
        transform.position = pos;
        camera.orthographicSize = size;
    }

    /// <summary>No panels on a picture: the whole figure stands in the middle, with a little room around it.</summary>
    public void PhotoFraming(out Vector3 pos, out float size)
    {
        var area = GetComponent<FramedArea>();
        pos = defaultCameraPos;
        size = defaultCameraOrthoSize;
        if (area != null && camera != null) FitInto(Rect.MinMax(0.04f, 0.03f, 0.96f, 0.97f), _defaultAreaCentre, area.size, out pos, out size);
    }

    void RestoreFramingAfterPhoto()
    {
        if (camera == null) return;
        transform.position = _beforePhotoPos;
        camera.orthographicSize = _beforePhotoSize;
    }

    /// <summary>Counts changes of the screen's shape or of the stage; placements computed for an older value are stale.</summary>
    [NonSerialized] public int FramingVersion;
}
