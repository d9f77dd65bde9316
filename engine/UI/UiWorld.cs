namespace Engine.UI;

/// <summary>
/// Interface state of one engine host: its canvases (in draw order), raycasters, event systems and
/// the immediate-mode pass. Kept per host so tests running side by side do not see each other.
/// </summary>
internal sealed class UiWorld
{
    static readonly HostSlot<UiWorld> s_world = new(static (EngineHost h) => new UiWorld(h));

    public static UiWorld Current => s_world.For(EngineHost.Current);

    public static UiWorld? CurrentOrNull => EngineHost.CurrentOrNull is { } h ? Current : null;

    readonly EngineHost _host;
    long _nextCreation;
    /// <summary>Enabled canvases sorted by sorting order, then creation.</summary>
    public readonly List<Canvas> canvases = new();
    public readonly List<GraphicRaycaster> raycasters = new();
    public readonly List<EventSystem> eventSystems = new();
    public EventSystem? currentEventSystem;
    public readonly ImmediateGui.Pass immediate;
    bool _orderDirty;

    UiWorld(EngineHost host)
    {
        _host = host;
        immediate = new ImmediateGui.Pass();
        host.Render.AddLayer(immediate);
        host.BeforeRender += OnBeforeRender;
    }

    public void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        if (c._creation == 0) c._creation = ++_nextCreation;
        canvases.Add(c);
        c._registeredOrder = c.sortingOrder;
        _orderDirty = true;
        Reorder();
    }

    public void RemoveCanvas(Canvas c)
    {
        if (!canvases.Remove(c)) return;
        _host.Render.RemoveLayer(c._layer);
    }

    void OnBeforeRender() => EnsureOrder();

    /// <summary>Re-sorts the canvases when a sorting order changed since the last look.</summary>
    public void EnsureOrder()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].sortingOrder != canvases[i]._registeredOrder) { _orderDirty = true; break; }
        if (_orderDirty) Reorder();
    }

    // Re-adding every canvas layer in (sorting order, creation) order keeps equal orders stable.
    void Reorder()
    {
        _orderDirty = false;
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(x, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        for (int i = 0; i < canvases.Count; i++) _host.Render.RemoveLayer(canvases[i]._layer);
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i]._registeredOrder = canvases[i].sortingOrder;
            _host.Render.AddLayer(canvases[i]._layer);
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a._creation < b._creation);
}
