using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.UI;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local scale on X and Y together (Z stays).</summary>
    LocalScale,
    /// <summary>The local scale on X.</summary>
    LocalScaleX,
    /// <summary>The local scale on Y.</summary>
    LocalScaleY,
    /// <summary>The local rotation about Z in degrees.</summary>
    LocalRotation,
    /// <summary>X of the anchored position of a rect transform, in canvas units.</summary>
    AnchoredPositionX,
    /// <summary>Y of the anchored position of a rect transform, in canvas units.</summary>
    AnchoredPositionY,
    /// <summary>X of the local position.</summary>
    LocalPositionX,
    /// <summary>Y of the local position.</summary>
    LocalPositionY,
    /// <summary>The canvas group's alpha when the target has one, else its graphic's colour alpha.</summary>
    Alpha,
    /// <summary>The fill amount (0 to 1) of the target's image.</summary>
    FillAmount,
}

/// <summary>One state of a controller: a clip of curves played from time 0.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, as transitions and <see cref="Animator.currentStateName"/> refer to it.</summary>
    public string name = "";
    /// <summary>The clip's length in seconds; a looping state starts over after it, a non-looping one holds its last values.</summary>
    public float length;
    /// <summary>Whether the clip starts over at its end.</summary>
    public bool loop;
    /// <summary>The values the clip drives.</summary>
    public AnimationCurve[] curves = Array.Empty<AnimationCurve>();
}

/// <summary>A switch from one state to another once all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    /// <summary>-1 for a transition from any state.</summary>
    public int from;
    /// <summary>Index of the state it switches to.</summary>
    public int to;
    /// <summary>Parameter indexes with the value each must have; all must hold. A transition from any state never re-enters its own target.</summary>
    public (int parameter, bool value)[] conditions = Array.Empty<(int, bool)>();
}

/// <summary>
/// States (each one clip), boolean parameters and transitions between states when all of a
/// transition's conditions hold. Loaded from a YAML resource:
/// <code>
/// parameters: { StarExit: false }
/// defaultState: Locked
/// states:
///   Locked: { curves: [ { path: Icon, property: Alpha, keys: [[0, 1]] } ] }
///   Exit:
///     length: 0.6
///     loop: false
///     curves:
///       - { path: Icon, property: LocalScale, keys: [[0, 1], [0.6, 1.8]] }
/// transitions:
///   - { from: Locked, to: Exit, when: { StarExit: true } }
///   - { from: Any, to: Locked, when: { StarExit: false } }
/// </code>
/// Keys are [time in seconds, value]; a curve's path names a child ("" is the animated object).
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The resource path it was loaded from (the name given to <see cref="Parse"/>), for messages.</summary>
    public string name = "";
    /// <summary>Names of the boolean parameters, by index.</summary>
    public readonly List<string> parameters = new();
    /// <summary>Each parameter's starting value, by index.</summary>
    public readonly List<bool> defaults = new();
    /// <summary>The states, by index.</summary>
    public readonly List<AnimatorState> states = new();
    /// <summary>The transitions, tried in this order each frame.</summary>
    public readonly List<AnimatorTransition> transitions = new();
    /// <summary>Index of the state an animator starts in.</summary>
    public int defaultState;

    /// <summary>Index of the named parameter; -1 when there is none.</summary>
    public int ParameterIndex(string parameter) => parameters.IndexOf(parameter);
    /// <summary>Index of the named state; -1 when there is none.</summary>
    public int StateIndex(string state) => states.FindIndex(s => s.name == state);

    // a file that cannot be read is remembered as null, so it is reported once and not per animator
    static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, AnimatorController?>> s_cache = new();

    /// <summary>The controller at a resource path (cached per resource store), or null with an error logged.</summary>
    public static AnimatorController? Load(string path)
    {
        var store = EngineHost.Current.Resources;
        var cache = s_cache.GetOrCreateValue(store);
        lock (cache)
        {
            if (cache.TryGetValue(path, out var c)) return c;
        }
        var text = store.LoadText(path);
        if (text == null)
        {
            Log.Error($"Animator: no animation controller '{path}'.");
            return null;
        }
        AnimatorController? made;
        try { made = Parse(text, path); }
        catch (ContentFileException ex)
        {
            Log.Error("Animator: controller cannot be read: " + ex.Message);
            made = null;
        }
        lock (cache) cache[path] = made;
        return made;
    }

    /// <summary>Reads a controller; anything wrong with the text is a <see cref="ContentFileException"/> naming the line.</summary>
    public static AnimatorController Parse(string yamlText, string name)
    {
        try { return ParseCore(yamlText, name); }
        catch (ContentFileException) { throw; }
        catch (NodeProblem p) { throw new ContentFileException(name, p.Line, p.Message); }
        catch (YamlException ex) { throw new ContentFileException(name, (int)Math.Min(ex.Start.Line, int.MaxValue), YamlProblem(ex.Message)); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException or IndexOutOfRangeException)
        {
            throw new ContentFileException(name, 0, ex.Message);
        }
    }

    // The YAML reader puts "(Line: 3, Col: 5, Idx: 20) - (...): " in front of its message.
    static string YamlProblem(string message)
    {
        if (!message.StartsWith("(Line", StringComparison.Ordinal)) return message;
        int at = message.IndexOf("): ", StringComparison.Ordinal);
        return at < 0 ? message : message[(at + 3)..];
    }

    sealed class NodeProblem : Exception
    {
        public NodeProblem(YamlNode? node, string problem) : base(problem) { Line = node == null ? 0 : (int)Math.Min(node.Start.Line, int.MaxValue); }
        public int Line { get; }
    }

    static AnimatorController ParseCore(string yamlText, string name)
    {
        var yaml = new YamlStream();
        using (var r = new StringReader(yamlText))
        {
            var parser = new Parser(r);
            try { yaml.Load(parser); }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // the YAML reader fails this way on some cut-off texts; the last event it read is the best place known
                throw new ContentFileException(name, (int)Math.Min(parser.Current?.Start.Line ?? 0, int.MaxValue), "the file is not valid YAML (" + ex.Message + ")");
            }
        }
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root)
            throw new NodeProblem(null, "the file must hold a mapping");
        var c = new AnimatorController { name = name };
        if (Get(root, "parameters") is YamlMappingNode ps)
            foreach (var (k, v) in ps.Children) { c.parameters.Add(Str(k)); c.defaults.Add(Bool(v)); }
        if (Get(root, "states") is not YamlMappingNode states || states.Children.Count == 0) throw new NodeProblem(root, "'states' must list at least one state");
        foreach (var (k, v) in states.Children)
        {
            var s = new AnimatorState { name = Str(k) };
            if (v is YamlMappingNode sm)
            {
                if (Get(sm, "length") is YamlNode ln) s.length = Num(ln);
                if (Get(sm, "loop") is YamlNode lp) s.loop = Bool(lp);
                var curves = new List<AnimationCurve>();
                if (Get(sm, "curves") is YamlSequenceNode cs)
                    foreach (var cn in cs)
                    {
                        if (cn is not YamlMappingNode cm) throw new NodeProblem(cn, $"state '{s.name}': a curve must be a mapping");
                        var curve = new AnimationCurve { path = Get(cm, "path") is YamlNode pn ? Str(pn) : "" };
                        var prop = Get(cm, "property") is YamlNode prn ? Str(prn) : throw new NodeProblem(cm, $"state '{s.name}': a curve needs a 'property'");
                        if (!Enum.TryParse(prop, ignoreCase: true, out curve.property))
                            throw new NodeProblem(cm, $"state '{s.name}': unknown property '{prop}' (one of: {string.Join(", ", Enum.GetNames<AnimatedProperty>())})");
                        if (Get(cm, "keys") is not YamlSequenceNode keys || keys.Children.Count == 0) throw new NodeProblem(cm, $"state '{s.name}': a curve needs 'keys'");
                        curve.times = new float[keys.Children.Count];
                        curve.values = new float[keys.Children.Count];
                        for (int i = 0; i < keys.Children.Count; i++)
                        {
                            if (keys.Children[i] is not YamlSequenceNode kv || kv.Children.Count != 2) throw new NodeProblem(keys.Children[i], $"state '{s.name}': a key is [time, value]");
                            curve.times[i] = Num(kv.Children[0]);
                            curve.values[i] = Num(kv.Children[1]);
                            if (i > 0 && curve.times[i] < curve.times[i - 1]) throw new NodeProblem(keys.Children[i], $"state '{s.name}': key times must not go backwards");
                        }
                        s.length = Math.Max(s.length, curve.times[^1]);
                        curves.Add(curve);
                    }
                s.curves = curves.ToArray();
            }
            c.states.Add(s);
        }
        c.defaultState = 0;
        if (Get(root, "defaultState") is YamlNode dn)
        {
            c.defaultState = c.StateIndex(Str(dn));
            if (c.defaultState < 0) throw new NodeProblem(dn, $"no state '{Str(dn)}' for defaultState");
        }
        if (Get(root, "transitions") is YamlSequenceNode ts)
            foreach (var tn in ts)
            {
                if (tn is not YamlMappingNode tm) throw new NodeProblem(tn, "a transition must be a mapping");
                var from = Get(tm, "from") is YamlNode fn ? Str(fn) : "Any";
                var to = Get(tm, "to") is YamlNode ton ? Str(ton) : throw new NodeProblem(tm, "a transition needs 'to'");
                var t = new AnimatorTransition { from = from == "Any" ? -1 : c.StateIndex(from), to = c.StateIndex(to) };
                if (t.to < 0 || (from != "Any" && t.from < 0)) throw new NodeProblem(tm, $"transition {from} → {to} names an unknown state");
                var conds = new List<(int, bool)>();
                if (Get(tm, "when") is YamlMappingNode wm)
                    foreach (var (k, v) in wm.Children)
                    {
                        var pi = c.ParameterIndex(Str(k));
                        if (pi < 0) throw new NodeProblem(k, $"transition {from} → {to} uses unknown parameter '{Str(k)}'");
                        conds.Add((pi, Bool(v)));
                    }
                t.conditions = conds.ToArray();
                c.transitions.Add(t);
            }
        return c;
    }

    static YamlNode? Get(YamlMappingNode m, string key) => m.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
    static string Str(YamlNode n) => (n as YamlScalarNode)?.Value ?? throw new NodeProblem(n, "expected text");
    // a time or value that is not finite would poison every frame that evaluates the curve
    static float Num(YamlNode n) => float.TryParse(Str(n), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new NodeProblem(n, $"'{Str(n)}' is not a number");
    static bool Bool(YamlNode n) => Str(n) switch { "true" or "True" => true, "false" or "False" => false, var s => throw new NodeProblem(n, $"'{s}' is not true or false") };
}
