using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// On a decoration: stands its picture in the part of the stage its slot names (a floor corner, the
/// top edge, ...) as the default framing shows it on this screen, shrunk to fit, so it is seen in
/// portrait and landscape and never stands under a panel or the banner. Placed again when the
/// screen's shape or the stage changes.
/// </summary>
public class StagePlacement : Component
{
    /// <summary>Largest share of the stage's width and height the picture may take.</summary>
    public Vector2 maxShare = new(0.42f, 0.3f);
    /// <summary>Gap to the stage's edges, as a share of its height.</summary>
    public float margin = 0.02f;

    GameDressUp? _game;
    EquippableItem? _item;
    int _placedFor = -1;
    bool _baseKnown;
    Vector3 _baseScale;

    protected override void LateUpdate()
    {
        _game ??= sceneObject.scene?.FindComponent<GameDressUp>();
        _item ??= GetComponent<EquippableItem>();
        // only the copy worn in the scene moves; a template stays as authored
        if (_game == null || _item == null || _game.doll == null || !_game.doll.HasDisplayedItemEquipped(_item)) return;
        if (_placedFor == _game.FramingVersion) return;
        if (Place()) _placedFor = _game.FramingVersion;
    }

    /// <summary>Where in the stage (0 to 1 on each axis) a scene slot stands its decoration.</summary>
    public static Vector2 AnchorOf(Slot slot) => slot switch
    {
        Slot.FloorLeft or Slot.BgExtraBottomLeft => new(0, 0),
        Slot.FloorRight or Slot.BgExtraBottomRight => new(1, 0),
        Slot.FloorBehind or Slot.BgExtraBottom => new(0.5f, 0),
        Slot.BgExtraTopLeft => new(0, 1),
        Slot.BgExtraTop => new(0.5f, 1),
        Slot.BgExtraTopRight => new(1, 1),
        Slot.BgExtraLeft => new(0, 0.5f),
        Slot.BgExtraRight => new(1, 0.5f),
        _ => new(0.5f, 0.5f),
    };

    bool Place()
    {
        var item = _item;
        var cam = _game!.camera;
        if (item == null || item.neededSlots.Length == 0 || cam == null || !_game.TryGetStageViewport(out var v)) return false;
        _game.DefaultFraming(out var camPos, out var camSize);
        float aspect = cam.aspect;
        // the stage in world units under the default framing
        float sx0 = camPos.X + camSize * aspect * (2 * v.xMin - 1), sx1 = camPos.X + camSize * aspect * (2 * v.xMax - 1);
        float sy0 = camPos.Y + camSize * (2 * v.yMin - 1), sy1 = camPos.Y + camSize * (2 * v.yMax - 1);
        float gap = margin * (sy1 - sy0);
        float roomW = sx1 - sx0 - 2 * gap, roomH = sy1 - sy0 - 2 * gap;
        if (roomW <= 0 || roomH <= 0) return false;

        if (!_baseKnown) { _baseScale = transform.localScale; _baseKnown = true; }
        transform.localScale = _baseScale;
        if (!DrawnBounds(out var b)) return false;
        float k = MathF.Min(1, MathF.Min(maxShare.X * roomW / b.width, maxShare.Y * roomH / b.height));
        var origin = transform.position;
        transform.localScale = _baseScale * new Vector3(k, k, 1);
        float w = b.width * k, h = b.height * k;
        var a = AnchorOf(item.neededSlots[0]);
        float tx = sx0 + gap + a.X * (roomW - w), ty = sy0 + gap + a.Y * (roomH - h);
        // the picture's corner after scaling about the object's origin, moved onto the target corner
        float cx = origin.X + (b.xMin - origin.X) * k, cy = origin.Y + (b.yMin - origin.Y) * k;
        transform.position = new Vector3(origin.X + tx - cx, origin.Y + ty - cy, origin.Z);
        return true;
    }

    bool DrawnBounds(out Rect bounds)
    {
        bounds = default;
        Span<Vector3> c = stackalloc Vector3[4];
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.sprite == null || !r.enabled) continue;
            r.GetWorldCorners(c);
            for (int i = 0; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            any = true;
        }
        if (!any || x1 <= x0 || y1 <= y0) return false;
        bounds = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }
}
