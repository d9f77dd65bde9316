using System.Collections;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Support;

/// <summary>What the probes saw, in order, on this test's thread.</summary>
public static class Journal
{
    [ThreadStatic] static List<string>? t_lines;
    public static List<string> Lines => t_lines ??= new List<string>();
    public static void Clear() => Lines.Clear();
    public static void Add(string line) => Lines.Add(line);
    /// <summary>Lines without the per-frame ones.</summary>
    public static string[] Lifecycle => Lines.Where(l => !l.EndsWith(".Update") && !l.EndsWith(".LateUpdate")).ToArray();
}

/// <summary>Writes every callback it gets to the journal; can be told to throw in one of them.</summary>
public class Probe : Component
{
    public string label = "";
    public string throwIn = "";
    [NonSerialized] public int updates;

    string L => label.Length > 0 ? label : name;

    void Note(string what)
    {
        Journal.Add($"{L}.{what}");
        if (throwIn == what) throw new InvalidOperationException($"probe {L} fails in {what}");
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { updates++; Note("Update"); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);

    // requested by name
    public void Ping() => Journal.Add($"{L}.Ping");
    public void PingWith(string text) => Journal.Add($"{L}.Ping:{text}");
}

/// <summary>A component with no callbacks, to host routines started from tests.</summary>
public class RoutineHost : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

/// <summary>Destroys itself as soon as it wakes.</summary>
public class SelfDestroyer : Component
{
    protected internal override void Awake() { Journal.Add("self.Awake"); SceneObject.Destroy(this); }
}

public class Bystander : Component
{
    public int pings;
    public void Unrelated() => pings++;
}

public enum Mood { Calm, Happy, Sad }

[Serializable]
public class Slot
{
    public int n;
    public SceneObject? target;
    public Probe? probe;
}

[Serializable]
public struct Link
{
    public int weight;
    public SceneObject? to;
}

/// <summary>A field of every kind a scene file or a template copy carries.</summary>
public class Everything : Component
{
    public int i;
    public long l;
    public float f;
    public double d;
    public string s = "";
    public bool b;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Color color;
    public Color color2;
    public SceneObject? obj;
    public Probe? probe;
    public SceneObject? grandchild;
    public SceneObject? template;
    public Everything? templateThing;
    public Sprite? sprite;
    public int[] ints = Array.Empty<int>();
    public List<string> texts = new();
    public List<SceneObject> objs = new();
    public Probe[] probes = Array.Empty<Probe>();
    public Slot record = new();
    public Slot[] records = Array.Empty<Slot>();
    public Link link;
    [SerializeField] int hidden = 0;
    // run-time state: never copied, never set from files
    public Dictionary<string, int> runtime = new();
    int _counter;

    public int Hidden => hidden;
    public int Counter { get => _counter; set => _counter = value; }
}
