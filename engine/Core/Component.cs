using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of everything attached to a scene object.
///
/// Callback order, the same for objects loaded with a scene and objects copied later:
///   Awake → OnEnable (both when the object is first active in a scene),
///   Start (before the component's first Update, at the start of the next frame),
///   Update / LateUpdate every frame while active and enabled,
///   OnDisable (object deactivated, component disabled, or before destruction),
///   OnDestroy (only for components that were awoken).
/// OnApplicationFocus goes to every active, enabled component when the window gains or loses focus.
/// An exception from any callback or routine is logged as an error and the frame goes on.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;
    bool _enabled = true;
    internal bool _awoken, _started, _enableCalled, _destroyed;
    // _inUpdateList: wants frame callbacks now; _listed: physically in the scene's frame lists (removal is deferred)
    internal bool _inUpdateList, _listed;
    internal List<Routine>? _routines;

    public SceneObject sceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag => sceneObject.tag;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !_destroyed && _sceneObject is { IsAlive: true };

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject == null) return;
            var scene = _sceneObject.scene;
            if (scene == null || !_sceneObject.activeInHierarchy || !_awoken) return;
            if (value) scene.CallEnable(this);
            else scene.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _sceneObject is { activeInHierarchy: true } && !_destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void BroadcastMessage(string methodName, object? argument = null) => sceneObject.BroadcastMessage(methodName, argument);

    // ---- routines ----
    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield, then
    /// resumes on later frames; it stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var scene = _sceneObject?.scene;
        var routine = new Routine(this, body);
        if (scene == null || !_sceneObject!.activeInHierarchy || _destroyed)
        {
            Log.Error($"Routine '{body.GetType().Name}' couldn't be started because {GetType().Name} on '{_sceneObject?.name}' is not active in a scene.");
            routine.Finish();
            return routine;
        }
        (_routines ??= new List<Routine>()).Add(routine);
        scene.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {(_sceneObject?.name ?? "<detached>")}";

    // Which callbacks a class overrides, so the frame loop visits only components that need it.
    internal static (bool update, bool lateUpdate) OverridesOf(Type t)
    {
        return s_overrides.GetOrAdd(t, static type =>
        {
            static bool Overrides(Type type, string name)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                return m != null && m.DeclaringType != typeof(Component);
            }
            return (Overrides(type, nameof(Update)), Overrides(type, nameof(LateUpdate)));
        });
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool, bool)> s_overrides = new();
}

/// <summary>Marks a non-public field as part of a component's saved configuration (copied with templates, loaded from files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Hides a public field from the scene editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute { }

/// <summary>Declares companion components a class needs on its own object (up to three per declaration).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public Type? m_Type0, m_Type1, m_Type2;
    public RequireComponentAttribute(Type t0) { m_Type0 = t0; }
    public RequireComponentAttribute(Type t0, Type t1) { m_Type0 = t0; m_Type1 = t1; }
    public RequireComponentAttribute(Type t0, Type t1, Type t2) { m_Type0 = t0; m_Type1 = t1; m_Type2 = t2; }
}
