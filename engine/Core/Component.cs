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

    /// <summary>The object this component is on. Throws <see cref="InvalidOperationException"/> for a component not attached to one.</summary>
    public SceneObject sceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    /// <summary>The transform of the object this component is on.</summary>
    public Transform transform => sceneObject.transform;
    /// <summary>The name of the object this component is on (setting it renames the object).</summary>
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    /// <summary>The tag of the object this component is on ("Untagged" unless set).</summary>
    public string tag => sceneObject.tag;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !_destroyed && _sceneObject is { IsAlive: true };

    /// <summary>Whether the component takes part: a disabled one gets no frame callbacks. Changing it on an active object calls <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.</summary>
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

    /// <summary>True when the component is enabled, its object is active in the hierarchy and it was not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && _sceneObject is { activeInHierarchy: true } && !_destroyed;

    /// <summary>Called once, when the object first becomes active in a scene, before <see cref="OnEnable"/>; other components of the scene may not be awake yet.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the component becomes enabled and its object active in a scene.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once, before the component's first <see cref="Update"/>, on the first frame after it was first enabled.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called once a frame while the component is active and enabled; only classes that override it are visited.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called once a frame after every <see cref="Update"/> of the scene (cameras and followers move here).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called each time the component stops taking part: disabled, its object deactivated, or before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component or its object is destroyed, if it was awake.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Called on every active component when the window gains (true) or loses (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- look-ups ----
    /// <inheritdoc cref="SceneObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    /// <inheritdoc cref="SceneObject.GetComponent(Type)"/>
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    /// <inheritdoc cref="SceneObject.GetComponents{T}"/>
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    /// <inheritdoc cref="SceneObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    /// <inheritdoc cref="SceneObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    /// <inheritdoc cref="SceneObject.GetComponentsInChildren{T}"/>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    /// <inheritdoc cref="SceneObject.BroadcastMessage"/>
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

    /// <summary>Stops a routine this component started; null, a finished routine or another component's routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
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
    /// <summary>The companion component classes; unused ones are null.</summary>
    public Type? m_Type0, m_Type1, m_Type2;
    /// <summary>Declares one companion class.</summary>
    public RequireComponentAttribute(Type t0) { m_Type0 = t0; }
    /// <summary>Declares two companion classes.</summary>
    public RequireComponentAttribute(Type t0, Type t1) { m_Type0 = t0; m_Type1 = t1; }
    /// <summary>Declares three companion classes.</summary>
    public RequireComponentAttribute(Type t0, Type t1, Type t2) { m_Type0 = t0; m_Type1 = t1; m_Type2 = t2; }
}
