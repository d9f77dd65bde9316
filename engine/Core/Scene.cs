namespace Engine;

/// <summary>
/// The live scene: its root objects, the lifecycle of their components and the frame loop.
/// Adds to and removals from the per-frame lists take effect at the start of the next frame.
/// </summary>
public sealed partial class Scene
{
    /// <summary>The scene's name (its file's name for a loaded scene), for logs.</summary>
    public string name;
    readonly List<SceneObject> _roots = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _updates = new();
    readonly List<Component> _lateUpdates = new();
    readonly List<Component> _pendingUpdates = new();
    readonly List<Component> _pendingLateUpdates = new();
    bool _needsCompaction;
    internal readonly RoutineScheduler Routines;
    internal readonly FrameClock Clock;

    /// <summary>An empty scene whose routines wait on <paramref name="clock"/>; a host makes its own, games rarely need another.</summary>
    public Scene(string name, FrameClock clock)
    {
        this.name = name;
        Clock = clock;
        Routines = new RoutineScheduler(clock);
    }

    /// <summary>The objects at the top of the hierarchy, in their order.</summary>
    public IReadOnlyList<SceneObject> roots => _roots;

    /// <summary>Raised when a renderer, collider or other registered component becomes active or inactive.</summary>
    internal event Action<Component, bool>? ComponentActivation;

    /// <summary>Puts a detached object (and everything below it) into the scene as a root.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.scene == this && obj.parent == null) return obj;
        if (obj.parent != null)
        {
            obj.transform.SetParent(null);
            if (obj.scene == this) return obj; // it was a child here: SetParent already made it a root
        }
        if (obj.scene != null && obj.scene != this) throw new InvalidOperationException($"'{obj.name}' belongs to another scene.");
        _roots.Add(obj);
        Attach(obj);
        return obj;
    }

    /// <summary>Makes a new empty object at the root of the scene.</summary>
    public SceneObject CreateObject(string objectName) => Add(new SceneObject(objectName));

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void Attach(SceneObject o)
    {
        o.Walk(x => x._scene = this);
        if (o.activeInHierarchy) Activate(o);
    }

    internal void Detach(SceneObject o)
    {
        if (o.activeInHierarchy) Deactivate(o);
        o.Walk(x => x._scene = null);
    }

    internal void OnReparented(SceneObject o, bool wasActive)
    {
        var isActive = o.activeInHierarchy;
        if (wasActive && !isActive) DeactivateSubtree(o, force: true);
        else if (!wasActive && isActive) Activate(o);
    }

    // ---- activation ----
    internal void Activate(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        ActivateRecursive(o);
    }

    void ActivateRecursive(SceneObject o)
    {
        if (!o.activeSelf || !o.IsAlive) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            AwakeAndEnable(c);
            if (!o.activeSelf || !o.IsAlive) return; // a callback switched it off again
            i = IndexAfterCallback(comps, c, i);
        }
        var children = o.transform._children;
        for (int i = 0; i < children.Count; i++) ActivateRecursive(children[i].sceneObject);
    }

    void AwakeAndEnable(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Safe(c, static x => x.Awake(), "Awake");
        }
        if (c.enabled && !c._enableCalled && !c._destroyed && c.sceneObject.activeInHierarchy) CallEnable(c);
    }

    internal void OnComponentAdded(Component c) => AwakeAndEnable(c);

    internal void CallEnable(Component c)
    {
        c._enableCalled = true;
        RegisterForFrame(c);
        ComponentActivation?.Invoke(c, true);
        Safe(c, static x => x.OnEnable(), "OnEnable");
    }

    internal void CallDisable(Component c)
    {
        if (!c._enableCalled) return;
        c._enableCalled = false;
        UnregisterFromFrame(c);
        ComponentActivation?.Invoke(c, false);
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Called before the object's active flag is cleared.</summary>
    internal void Deactivate(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        DeactivateSubtree(o, force: false);
    }

    void DeactivateSubtree(SceneObject o, bool force)
    {
        if (!force && !o.activeSelf) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.StopAllRoutines();
            if (c._enableCalled) CallDisable(c);
            i = IndexAfterCallback(comps, c, i);
        }
        var children = o.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child.activeSelf) DeactivateSubtree(child, force: false);
        }
    }

    /// <summary>Where <paramref name="c"/> sits now, after its callback may have destroyed it or a component before it.</summary>
    static int IndexAfterCallback(List<Component> comps, Component c, int i)
    {
        if (i < comps.Count && comps[i] == c) return i;
        var j = comps.IndexOf(c);
        return j >= 0 ? j : i - 1;
    }

    void RegisterForFrame(Component c)
    {
        var (update, late) = Component.OverridesOf(c.GetType());
        if (!c._started) _startQueue.Add(c);
        c._inUpdateList = true;
        // still listed from before a disable in this frame: adding it again would run it twice per frame
        if (c._listed || !(update || late)) return;
        c._listed = true;
        if (update) _pendingUpdates.Add(c);
        if (late) _pendingLateUpdates.Add(c);
    }

    void UnregisterFromFrame(Component c)
    {
        if (!c._inUpdateList) return;
        c._inUpdateList = false;
        _needsCompaction = true;
    }

    // ---- destruction ----
    internal void DestroyObject(SceneObject o)
    {
        if (o.activeInHierarchy) Deactivate(o);
        var all = new List<SceneObject>();
        o.Walk(all.Add);
        foreach (var x in all)
        {
            foreach (var c in x._components.ToArray())
            {
                if (c._destroyed) continue;
                c.StopAllRoutines();
                if (c._awoken) Safe(c, static y => y.OnDestroy(), "OnDestroy");
                c._destroyed = true;
            }
        }
        var t = o.transform;
        if (t._parent != null) t._parent._children.Remove(t);
        else _roots.Remove(o);
        t._parent = null;
        foreach (var x in all) { x.MarkDestroyed(); x._scene = null; }
        _needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        c.StopAllRoutines();
        if (c._enableCalled) CallDisable(c);
        if (c._awoken) Safe(c, static y => y.OnDestroy(), "OnDestroy");
        c._destroyed = true;
        c.sceneObject._components.Remove(c);
        _needsCompaction = true;
    }

    // ---- frame ----
    /// <summary>One frame: first-frame starts, updates, routines, late updates.</summary>
    public void Tick()
    {
        FlushLists();

        // Starts may enable more components; those start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._started || !c._enableCalled || c._destroyed) continue;
            c._started = true;
            Safe(c, static x => x.Start(), "Start");
        }
        _startQueue.Clear();

        var count = _updates.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (!c._inUpdateList || !c._enableCalled || !c._started) continue;
            try { c.Update(); }
            catch (Exception ex) { Log.Exception(ex, $"Update of {c}"); }
        }

        Routines.Tick();

        count = _lateUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdates[i];
            if (!c._inUpdateList || !c._enableCalled || !c._started) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"LateUpdate of {c}"); }
        }
    }

    void FlushLists()
    {
        if (_pendingUpdates.Count > 0) { _updates.AddRange(_pendingUpdates); _pendingUpdates.Clear(); }
        if (_pendingLateUpdates.Count > 0) { _lateUpdates.AddRange(_pendingLateUpdates); _pendingLateUpdates.Clear(); }
        if (_needsCompaction)
        {
            Compact(_updates);
            Compact(_lateUpdates);
            _needsCompaction = false;
        }
    }

    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c._inUpdateList && !c._destroyed) list[w++] = c;
            else c._listed = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Window focus gained or lost: every active, enabled component hears it.</summary>
    public void SendApplicationFocus(bool hasFocus)
    {
        var all = new List<Component>();
        foreach (var r in _roots.ToArray()) r.CollectInChildren(all, includeInactive: false);
        foreach (var c in all)
            if (c._enableCalled && !c._destroyed)
            {
                try { c.OnApplicationFocus(hasFocus); }
                catch (Exception ex) { Log.Exception(ex, $"OnApplicationFocus of {c}"); }
            }
    }

    // ---- look-ups ----
    /// <summary>The first object named <paramref name="objectName"/>, depth-first from the roots: under active objects first, then anywhere; null when none.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (var r in _roots) { var f = FindIn(r, objectName, activeOnly: true); if (f != null) return f; }
        foreach (var r in _roots) { var f = FindIn(r, objectName, activeOnly: false); if (f != null) return f; }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string n, bool activeOnly)
    {
        if (activeOnly && !o.activeSelf) return null;
        if (o.name == n) return o;
        foreach (var c in o.transform._children)
        {
            var f = FindIn(c.sceneObject, n, activeOnly);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live <typeparamref name="T"/> in the scene, depth-first from the roots; inactive objects are skipped unless <paramref name="includeInactive"/>. Null when none.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every live <typeparamref name="T"/> in the scene, depth-first from the roots; inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Destroys every root object.</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) DestroyObject(r);
        _startQueue.Clear();
        Routines.Clear();
    }

    static void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, $"{what} of {c}"); }
    }
}
