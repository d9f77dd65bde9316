using System.Reflection;

namespace Engine;

/// <summary>
/// A named object in a scene (or in a template, when <see cref="scene"/> is null) with a
/// transform, components and children.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The object's name; <see cref="Find"/> and scene files refer to objects by it. Need not be unique.</summary>
    public string name;
    /// <summary>A label code can look for ("MainCamera" marks the main camera).</summary>
    public string tag = "Untagged";
    /// <summary>A number games may use to group objects; the engine does not read it.</summary>
    public int layer;
    bool _activeSelf = true;
    bool _destroyed;
    internal Scene? _scene;
    Transform _transform;
    internal readonly List<Component> _components = new();

    /// <summary>A new active object with only a transform, in no scene until it is added to one or given a parent in one.</summary>
    public SceneObject(string name = "New Object")
    {
        this.name = name;
        _transform = new Transform { sceneObject = this };
        _components.Add(_transform);
    }

    /// <summary>The object's placement and its place in the hierarchy; always present, always the first component.</summary>
    public Transform transform => _transform;
    /// <summary>The scene the object is in; null for a template or an object not added yet.</summary>
    public Scene? scene => _scene;
    /// <summary>The object's own active switch, whatever its parents are.</summary>
    public bool activeSelf => _activeSelf;
    /// <summary>False once the object was destroyed.</summary>
    public bool IsAlive => !_destroyed;
    /// <summary>The parent object; null for a root.</summary>
    public SceneObject? parent => _transform._parent?.sceneObject;
    /// <summary>Every component on the object, the transform first (destroyed ones drop out).</summary>
    public IReadOnlyList<Component> components => _components;

    // set while this is a template whose file is still to be read (see ReadWhenNeededAttribute)
    internal Content.ResourceStore? _unreadIn;
    internal string? _unreadPath;

    /// <summary>True for a template whose file has not been read yet: its components are empty until <see cref="EnsureTemplateRead"/>.</summary>
    public bool isTemplateUnread => _unreadIn != null;

    /// <summary>
    /// Reads an unread template's file into this object (no-op otherwise). False when the file is
    /// missing or faulty: the fault is logged once and the object stays as it was.
    /// </summary>
    public bool EnsureTemplateRead() => _unreadIn == null || _unreadIn.ReadUnread(this, throwOnFault: false);

    /// <summary>True when this object and every parent are active and it was not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = _transform; t != null; t = t._parent)
                if (!t.sceneObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => name;

    // ---- activation ----
    /// <summary>Turns the object on or off; in a live scene the change runs the components' OnEnable or OnDisable (and Awake the first time) at once, for children too. Ignored on a destroyed object.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool parentActive = parent?.activeInHierarchy ?? true;
        if (_scene == null || !parentActive) { _activeSelf = value; return; }
        if (value)
        {
            _activeSelf = true;
            _scene.Activate(this);
        }
        else
        {
            _scene.Deactivate(this);
            _activeSelf = false;
        }
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    // ---- components ----
    /// <summary>Adds a new <typeparamref name="T"/>; on an active object in a scene it wakes and is enabled at once.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of <paramref name="type"/>; throws <see cref="ArgumentException"/> if it is not a concrete component class. A transform class replaces the plain transform.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (template copy, loader). A transform subclass replaces the plain transform.</summary>
    internal void AttachComponent(Component c)
    {
        c.sceneObject = this;
        if (c is Transform t)
        {
            var old = _transform;
            t.CopyPlacementFrom(old);
            t._parent = old._parent;
            if (old._parent != null)
            {
                var i = old._parent._children.IndexOf(old);
                old._parent._children[i] = t;
            }
            foreach (var child in old._children) { child._parent = t; t._children.Add(child); }
            old._children.Clear();
            _components[0] = t;
            _transform = t;
            t.MarkDirty();
            if (_scene != null && activeInHierarchy) _scene.OnComponentAdded(t); // a live object wakes its new transform too
            return;
        }
        _components.Add(c);
        if (_scene != null && activeInHierarchy) _scene.OnComponentAdded(c);
    }

    /// <summary>The first live component of this object that is a <typeparamref name="T"/> (a class or an interface); null when there is none.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    /// <summary>The first live component of this object that is a <paramref name="type"/>; null when there is none.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        return null;
    }

    /// <summary>Every live component of this object that is a <typeparamref name="T"/>, in the order they were added; empty when none.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Every live component of this object that is a <paramref name="type"/>, in the order they were added.</summary>
    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) list.Add(c);
        return list.ToArray();
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var o = t.sceneObject;
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in _transform._children)
        {
            var r = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every live <typeparamref name="T"/> on this object and all below it, depth-first; inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in _transform._children) child.sceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>Visits this object and everything below it, depth-first, parents before children.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < _transform._children.Count; i++) _transform._children[i].sceneObject.Walk(visit);
    }

    // ---- messages ----
    /// <summary>
    /// Calls the named operation on every component of this object and of all objects below it;
    /// components without such an operation ignore the request.
    /// </summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        var targets = new List<Component>();
        CollectInChildren(targets, includeInactive: true);
        foreach (var c in targets) Messages.Invoke(c, methodName, argument);
    }

    /// <summary>Calls the named operation on every component of this object only.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var c in _components.ToArray()) Messages.Invoke(c, methodName, argument);
    }

    // ---- hierarchy ----
    internal void ChangeParent(SceneObject? newParent)
    {
        var t = _transform;
        var oldScene = _scene;
        var newScene = newParent != null ? newParent._scene : oldScene;
        bool wasActive = oldScene != null && activeInHierarchy;
        if (oldScene != null && oldScene != newScene && wasActive) oldScene.Deactivate(this);

        if (t._parent != null) t._parent._children.Remove(t);
        else oldScene?.RemoveRoot(this);
        t._parent = newParent?._transform;
        if (newParent != null) newParent._transform._children.Add(t);
        else newScene?.AddRoot(this);
        t.MarkDirty();

        if (oldScene != newScene)
        {
            // Moving between a template and a scene: lifecycle follows the scene membership.
            Walk(x => x._scene = newScene);
            if (newScene != null && activeInHierarchy) newScene.Activate(this);
        }
        else if (newScene != null)
        {
            newScene.OnReparented(this, wasActive);
        }
    }

    internal int RootIndex() => _scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => _scene?.SetRootIndex(this, index);

    internal void MarkDestroyed() => _destroyed = true;

    // ---- static helpers ----
    /// <summary>Copies a template (or live object) with everything below it. References inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Instantiate(original, parent, worldPositionStays, null);

    /// <summary>Copies the object <paramref name="original"/> is on (with everything below it) and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = TemplateCopier.Instantiate(original.sceneObject, parent, false, null);
        return (T)TemplateCopier.MatchingComponent(original, copy);
    }

    /// <summary>Destroys the object and everything below it now: OnDisable, routines stopped, OnDestroy, removed from the scene. Null or already destroyed does nothing.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed) return;
        if (obj._scene != null) obj._scene.DestroyObject(obj);
        else TemplateCopier.DestroyDetached(obj);
    }

    /// <summary>Destroys one component now (its OnDisable and OnDestroy run); destroying the transform destroys the whole object. Null does nothing.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed) return;
        if (component is Transform) { Destroy(component.sceneObject); return; }
        var o = component.sceneObject;
        if (o._scene != null) o._scene.DestroyComponent(component);
        else { component._destroyed = true; o._components.Remove(component); }
    }

    /// <summary>Finds an object by name in the running scene, active ones first, then inactive ones.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current.Scene.Find(name);
}

/// <summary>Null-safe checks for objects and components that may have been destroyed.</summary>
public static class AliveExtensions
{
    /// <summary>True for a present object that was not destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && o.IsAlive;
    /// <summary>True for a present component that was not destroyed and whose object was not.</summary>
    public static bool IsAlive(this Component? c) => c != null && c.IsAlive;
}

static class Messages
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_cache = new();

    public static void Invoke(Component c, string methodName, object? argument)
    {
        if (c._destroyed) return;
        var m = s_cache.GetOrAdd((c.GetType(), methodName, argument?.GetType()), static key => Find(key.Item1, key.Item2, key.Item3));
        if (m == null) return;
        try
        {
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"{methodName} on {c}");
        }
    }

    static MethodInfo? Find(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (argType == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType))) return m;
            }
        }
        return null;
    }
}
