using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> (a YAML resource named by
/// <see cref="controller"/>), switching state when a transition's boolean conditions hold.
/// A finished clip that does not loop leaves its last values in place and stops writing, so
/// scripts may change those values afterwards.
/// </summary>
public class Animator : Component
{
    /// <summary>Resource path of the controller, e.g. "ui/anim/LockMarker".</summary>
    public string? controller;
    /// <summary>How fast clips play: 1 is their own pace, 0 holds them.</summary>
    public float speed = 1;
    /// <summary>Runs on real time (unaffected by the game's time scale).</summary>
    public bool unscaledTime;

    AnimatorController? _ctrl;
    string? _loadedPath;
    bool[] _values = Array.Empty<bool>();
    int _state = -1;
    float _time;
    bool _settled;
    Binding[]?[] _bindings = Array.Empty<Binding[]?>();

    struct Binding { public Transform? target; public CanvasGroup? group; public Graphic? graphic; public Image? image; }

    /// <summary>The controller in use, loaded from <see cref="controller"/> on first use; setting it replaces it and starts its default state.</summary>
    public AnimatorController? runtimeController
    {
        get { EnsureController(); return _ctrl; }
        set { _ctrl = value; _loadedPath = controller; _loadTried = true; Setup(); }
    }

    /// <summary>The state playing; null without a controller.</summary>
    public string? currentStateName => _state >= 0 && _ctrl != null ? _ctrl.states[_state].name : null;
    /// <summary>Seconds the current state has played (scaled by <see cref="speed"/>).</summary>
    public float currentStateTime => _time;

    bool _loadTried;

    void EnsureController()
    {
        // a missing controller is reported once, not every frame
        if (_loadTried && _loadedPath == controller) return;
        _loadTried = true;
        _loadedPath = controller;
        _ctrl = string.IsNullOrEmpty(controller) ? null : AnimatorController.Load(controller);
        Setup();
    }

    void Setup()
    {
        if (_ctrl == null) { _values = Array.Empty<bool>(); _state = -1; return; }
        _values = _ctrl.defaults.ToArray();
        _bindings = new Binding[]?[_ctrl.states.Count];
        Enter(_ctrl.defaultState);
    }

    void Enter(int state)
    {
        _state = state;
        _time = 0;
        _settled = false;
    }

    /// <summary>Sets a parameter; the transitions are checked on the animator's next update. An unknown name is logged as an error.</summary>
    public void SetBool(string name, bool value)
    {
        EnsureController();
        if (_ctrl == null) return; // a missing or damaged controller was reported when it was loaded
        var i = _ctrl?.ParameterIndex(name) ?? -1;
        if (i < 0) { Log.Error($"Animator on '{SafeName}': no parameter '{name}' in controller '{controller}'."); return; }
        _values[i] = value;
    }

    /// <summary>A parameter's value; false (with an error logged) for an unknown name or without a controller.</summary>
    public bool GetBool(string name)
    {
        EnsureController();
        if (_ctrl == null) return false;
        var i = _ctrl?.ParameterIndex(name) ?? -1;
        if (i < 0) { Log.Error($"Animator on '{SafeName}': no parameter '{name}' in controller '{controller}'."); return false; }
        return _values[i];
    }

    /// <summary>Jumps to a state by name and plays it from the start.</summary>
    public void Play(string stateName)
    {
        EnsureController();
        var i = _ctrl?.StateIndex(stateName) ?? -1;
        if (i < 0) { Log.Error($"Animator on '{SafeName}': no state '{stateName}'."); return; }
        Enter(i);
        Apply();
    }

    string SafeName => IsAlive ? name : "<destroyed>";

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        EnsureController();
        if (_ctrl != null) Enter(_ctrl.defaultState);
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        EnsureController();
        if (_ctrl == null || _state < 0) return;
        // at most a few hops a frame, so two states that point at each other cannot loop forever
        for (int hop = 0; hop < 4; hop++)
        {
            var next = FindTransition();
            if (next < 0 || next == _state) break;
            Enter(next);
        }
        var st = _ctrl.states[_state];
        if (_settled) return;
        _time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Apply();
        if (!st.loop && _time >= st.length) _settled = true;
    }

    int FindTransition()
    {
        var ts = _ctrl!.transitions;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t.from != _state && t.from != -1) continue;
            if (t.from == -1 && t.to == _state) continue;
            bool ok = true;
            for (int k = 0; k < t.conditions.Length; k++)
                if (_values[t.conditions[k].parameter] != t.conditions[k].value) { ok = false; break; }
            if (ok) return t.to;
        }
        return -1;
    }

    void Apply()
    {
        var st = _ctrl!.states[_state];
        var b = _bindings[_state] ??= Bind(st);
        float t = st.loop && st.length > 0 ? _time % st.length : Math.Min(_time, st.length);
        for (int i = 0; i < st.curves.Length; i++)
        {
            var tr = b[i].target;
            if (tr == null || !tr.IsAlive) continue;
            var v = st.curves[i].Evaluate(t);
            switch (st.curves[i].property)
            {
                case AnimatedProperty.LocalScale: Set(tr, new Vector3(v, v, tr.localScale.Z)); break;
                case AnimatedProperty.LocalScaleX: { var s = tr.localScale; if (s.X != v) tr.localScale = new Vector3(v, s.Y, s.Z); break; }
                case AnimatedProperty.LocalScaleY: { var s = tr.localScale; if (s.Y != v) tr.localScale = new Vector3(s.X, v, s.Z); break; }
                case AnimatedProperty.LocalRotation: if (tr.localRotation != v) tr.localRotation = v; break;
                case AnimatedProperty.AnchoredPositionX: if (tr is RectTransform ra) ra.anchoredPosition.X = v; break;
                case AnimatedProperty.AnchoredPositionY: if (tr is RectTransform rb) rb.anchoredPosition.Y = v; break;
                case AnimatedProperty.LocalPositionX: { var p = tr.localPosition; if (p.X != v) tr.localPosition = new Vector3(v, p.Y, p.Z); break; }
                case AnimatedProperty.LocalPositionY: { var p = tr.localPosition; if (p.Y != v) tr.localPosition = new Vector3(p.X, v, p.Z); break; }
                case AnimatedProperty.Alpha:
                    if (b[i].group != null) b[i].group!.alpha = v;
                    else if (b[i].graphic != null) b[i].graphic!.color.a = v;
                    break;
                case AnimatedProperty.FillAmount: if (b[i].image != null) b[i].image!.fillAmount = v; break;
            }
        }
    }

    static void Set(Transform t, Vector3 s) { if (t.localScale != s) t.localScale = s; }

    Binding[] Bind(AnimatorState st)
    {
        var b = new Binding[st.curves.Length];
        for (int i = 0; i < b.Length; i++)
        {
            var path = st.curves[i].path;
            var t = string.IsNullOrEmpty(path) ? transform : transform.Find(path);
            if (t == null) { Log.Error($"Animator on '{name}': state '{st.name}' animates '{path}', which is not below it."); continue; }
            b[i].target = t;
            b[i].group = t.sceneObject.GetComponent<CanvasGroup>();
            b[i].graphic = t.sceneObject.GetComponent<Graphic>();
            b[i].image = b[i].graphic as Image;
        }
        return b;
    }
}
