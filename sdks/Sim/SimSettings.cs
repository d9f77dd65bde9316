using System.Globalization;
using System.Reflection;
using System.Text.Json;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Sdks.Sim;

/// <summary>Marks a top-level section of the simulation settings (one per SDK stand-in); found by reflection in this assembly.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class SimSectionAttribute : Attribute
{
    public SimSectionAttribute(string key) { Key = key; }
    public string Key { get; }
}

/// <summary>Inclusive bounds of a number setting.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class SimRangeAttribute : Attribute
{
    public SimRangeAttribute(double min, double max) { Min = min; Max = max; }
    public double Min { get; }
    public double Max { get; }
}

/// <summary>The spelling of an enum member in a settings file, when it is not the member's own name.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class SimNameAttribute : Attribute
{
    public SimNameAttribute(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>A group of settings: every public instance field is a key of the same name.</summary>
public abstract class SimGroup
{
}

/// <summary>A bad settings file: names the file, the key and the problem, in one line.</summary>
internal sealed class SimSettingsException : Exception
{
    public SimSettingsException(string file, string key, string problem)
        : base($"{file}: {key}: {problem}")
    {
        File = file; Key = key; Problem = problem;
    }

    public string File { get; }
    public string Key { get; }
    public string Problem { get; }
}

/// <summary>
/// Settings of the SDK stand-ins: a seed and one section per stand-in (see sdks/README.md). A file is
/// read strictly: an unknown key, a value of the wrong kind or out of range fails the whole file.
/// </summary>
public sealed class SimSettings
{
    static readonly Dictionary<string, Type> s_sectionTypes = FindSections();

    /// <summary>Seed of every random draw of the stand-ins.</summary>
    public long seed = 1;

    readonly Dictionary<string, SimGroup> _sections = new(StringComparer.Ordinal);

    /// <summary>The settings every host's stand-ins start from; the executable sets it from --sim before the game starts.</summary>
    public static SimSettings Default { get; set; } = new();

    static readonly Engine.HostSlot<SimSettings?> s_activeSlot = new();

    /// <summary>
    /// The settings of the current host's stand-ins (<see cref="Default"/> until set); read when its
    /// stand-ins first start, so set it after making the host and before its scene starts.
    /// </summary>
    public static SimSettings Active { get => s_activeSlot.Value ?? Default; set => s_activeSlot.Value = value; }

    /// <summary>File the settings came from; null for the defaults.</summary>
    public string? Source { get; private set; }

    /// <summary>The defaults of every section.</summary>
    public SimSettings()
    {
        foreach (var (key, type) in s_sectionTypes) _sections[key] = (SimGroup)Activator.CreateInstance(type)!;
    }

    /// <summary>The section of type <typeparamref name="T"/> (its defaults when the file does not name it).</summary>
    public T Section<T>() where T : SimGroup
    {
        foreach (var s in _sections.Values)
            if (s is T t) return t;
        throw new InvalidOperationException(typeof(T).Name + " is not a settings section (mark it [SimSection]).");
    }

    /// <summary>The section names a settings file may use.</summary>
    public static IReadOnlyCollection<string> SectionKeys => s_sectionTypes.Keys;

    // a settings file is a few dozen keys; these keep a hostile one from taking the stack, the memory or the time
    /// <summary>The largest settings file read.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The deepest nesting a settings file may have.</summary>
    public const int MaxDepth = 32;
    /// <summary>The most keys a settings file may have.</summary>
    public const int MaxKeys = 10_000;
    /// <summary>Values a file may stand for once its aliases are followed.</summary>
    public const int MaxExpandedValues = 100_000;

    /// <summary>Reads a settings file (YAML or JSON); throws with the file and the line on a bad value.</summary>
    public static SimSettings Load(string path)
    {
        var name = path;
        string text;
        try
        {
            text = Engine.Services.SmallFile.ReadText(path, MaxFileBytes)
                ?? throw new SimSettingsException(name, "(file)", $"larger than {MaxFileBytes / 1024} KB, not a settings file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SimSettingsException(name, "(file)", ex.Message);
        }
        bool json = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        var s = Parse(text, name, json);
        s.Source = path;
        return s;
    }

    /// <summary>Reads settings from text; <paramref name="file"/> only names the source in errors.</summary>
    public static SimSettings Parse(string text, string file, bool json)
    {
        if (text.Length > MaxFileBytes) throw new SimSettingsException(file, "(file)", $"larger than {MaxFileBytes / 1024} KB, not a settings file");
        var root = json ? ReadJson(text, file) : ReadYaml(text, file);
        var settings = new SimSettings();
        if (root == null) return settings; // an empty file keeps every default
        if (root.Map == null) throw new SimSettingsException(file, "(top)", "expected keys and values, found " + root.Describe());
        foreach (var (key, node) in root.Map)
        {
            if (key == "seed")
            {
                settings.seed = (long)ReadNumber(file, key, node, typeof(long));
                continue;
            }
            if (!settings._sections.TryGetValue(key, out var section))
                throw new SimSettingsException(file, key, "unknown key (known: " + string.Join(", ", new[] { "seed" }.Concat(s_sectionTypes.Keys)) + ")");
            Fill(file, key, section, node);
        }
        return settings;
    }

    static Dictionary<string, Type> FindSections()
    {
        var found = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(SimSettings).Assembly.GetTypes())
        {
            var a = t.GetCustomAttribute<SimSectionAttribute>();
            if (a == null) continue;
            if (!typeof(SimGroup).IsAssignableFrom(t) || t.IsAbstract)
                throw new InvalidOperationException(t.Name + ": a settings section must be a concrete SimGroup.");
            if (!found.TryAdd(a.Key, t)) throw new InvalidOperationException("Two settings sections named '" + a.Key + "'.");
        }
        return new Dictionary<string, Type>(found, StringComparer.Ordinal);
    }

    // ---- mapping onto fields ----

    static void Fill(string file, string path, SimGroup group, Node node)
    {
        if (node.IsNull) return; // "admob:" with nothing under it keeps the defaults
        if (node.Map == null) throw new SimSettingsException(file, path, "expected keys and values, found " + node.Describe());
        var fields = group.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (var (key, value) in node.Map)
        {
            var f = Array.Find(fields, x => x.Name == key);
            var keyPath = path + "." + key;
            if (f == null)
                throw new SimSettingsException(file, keyPath, "unknown key (known: " + string.Join(", ", fields.Select(x => x.Name)) + ")");
            if (typeof(SimGroup).IsAssignableFrom(f.FieldType))
            {
                var inner = (SimGroup?)f.GetValue(group) ?? (SimGroup)Activator.CreateInstance(f.FieldType)!;
                Fill(file, keyPath, inner, value);
                f.SetValue(group, inner);
                continue;
            }
            f.SetValue(group, ReadValue(file, keyPath, value, f));
        }
    }

    static object? ReadValue(string file, string key, Node node, FieldInfo f)
    {
        var type = f.FieldType;
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (node.IsNull) return null;
            type = nullable;
        }
        if (node.Scalar == null || node.IsNull)
            throw new SimSettingsException(file, key, "expected " + Expected(type) + ", found " + node.Describe());
        var text = node.Scalar;
        if (type == typeof(string)) return text;
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new SimSettingsException(file, key, $"expected true or false, found '{Clip(text)}'");
        }
        if (type.IsEnum)
        {
            foreach (var m in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var spelled = m.GetCustomAttribute<SimNameAttribute>()?.Name ?? m.Name;
                if (string.Equals(spelled, text, StringComparison.OrdinalIgnoreCase)) return m.GetValue(null);
            }
            throw new SimSettingsException(file, key, $"expected {Expected(type)}, found '{Clip(text)}'");
        }
        var number = ReadNumber(file, key, node, type);
        var range = f.GetCustomAttribute<SimRangeAttribute>();
        if (range != null && (number < range.Min || number > range.Max))
            throw new SimSettingsException(file, key, $"must be between {Fmt(range.Min)} and {Fmt(range.Max)} (found {Fmt(number)})");
        if (type == typeof(int)) return (int)number;
        if (type == typeof(long)) return (long)number;
        if (type == typeof(float)) return (float)number;
        return number;
    }

    static double ReadNumber(string file, string key, Node node, Type type)
    {
        bool integer = type == typeof(int) || type == typeof(long);
        if (node.Scalar == null || node.IsNull)
            throw new SimSettingsException(file, key, "expected " + Expected(type) + ", found " + node.Describe());
        var text = node.Scalar;
        if (integer)
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)
                || (type == typeof(int) && (l < int.MinValue || l > int.MaxValue)))
                throw new SimSettingsException(file, key, $"expected a whole number, found '{Clip(text)}'");
            return l;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new SimSettingsException(file, key, $"expected a number, found '{Clip(text)}'");
        return d;
    }

    static string Expected(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int) || t == typeof(long)) return "a whole number";
        if (t == typeof(double) || t == typeof(float)) return "a number";
        if (t == typeof(string)) return "a text";
        if (t.IsEnum)
            return "one of " + string.Join(", ", t.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Select(m => m.GetCustomAttribute<SimNameAttribute>()?.Name ?? m.Name));
        return t.Name;
    }

    static string Fmt(double d) => d.ToString(CultureInfo.InvariantCulture);
    static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s.Replace('\n', ' ');

    // ---- reading YAML or JSON into one small tree ----

    sealed class Node
    {
        public List<(string key, Node value)>? Map;
        public string? Scalar;
        public bool IsNull;
        public bool IsList;

        /// <summary>Values this node stands for, aliases followed, and how deep it goes (kept for aliases to it).</summary>
        public long Size;
        public int Height;
        public string? Anchor;

        public void Grow(Node child)
        {
            Size += child.Size;
            Height = Math.Max(Height, child.Height + 1);
        }

        public string Describe() => Map != null ? "a group of keys" : IsList ? "a list" : IsNull ? "nothing" : $"'{Clip(Scalar ?? "")}'";
    }

    /// <summary>
    /// Reads the parser's events into nodes without recursion, so nesting costs no stack: depth, keys
    /// and what aliases stand for are counted as they come and stop the file at a limit.
    /// </summary>
    static Node? ReadYaml(string text, string file)
    {
        var parser = new Parser(new StringReader(text));
        var anchors = new Dictionary<string, Node>(StringComparer.Ordinal);
        // open groups: the node, its key path, and the key waiting for its value
        var open = new Stack<(Node node, string path, string? key, HashSet<string> seen)>();
        Node? root = null;
        int documents = 0, keys = 0;
        long values = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                switch (ev)
                {
                    case DocumentStart:
                        if (++documents > 1) throw new SimSettingsException(file, "(top)", "more than one document");
                        continue;
                    case MappingStart or SequenceStart:
                    {
                        if (open.Count >= MaxDepth) throw new SimSettingsException(file, $"(line {ev.Start.Line})", $"nested deeper than {MaxDepth} levels");
                        var n = ev is MappingStart ? new Node { Map = new() } : new Node { IsList = true };
                        if (++values > MaxExpandedValues) throw TooMany(file, ev);
                        n.Height = 1;
                        n.Size = 1;
                        var path = Place(file, open, n, ref root, complete: false);
                        // named only once it is whole: an alias inside it cannot make it contain itself
                        if (!((NodeEvent)ev).Anchor.IsEmpty) n.Anchor = ((NodeEvent)ev).Anchor.Value;
                        open.Push((n, path, null, new HashSet<string>(StringComparer.Ordinal)));
                        continue;
                    }
                    case MappingEnd or SequenceEnd:
                    {
                        var (done, _, _, _) = open.Pop();
                        if (open.Count > 0) open.Peek().node.Grow(done);
                        if (done.Anchor != null) anchors[done.Anchor] = done;
                        continue;
                    }
                    case Scalar sc:
                    {
                        if (open.Count > 0 && open.Peek().node.Map != null && open.Peek().key == null)
                        {
                            // a key
                            var top = open.Pop();
                            var key = sc.Value ?? "";
                            if (++keys > MaxKeys) throw new SimSettingsException(file, "(top)", $"more than {MaxKeys} keys, not a settings file");
                            if (!top.seen.Add(key)) throw new SimSettingsException(file, Join(top.path, key), "given twice");
                            open.Push((top.node, top.path, key, top.seen));
                            continue;
                        }
                        if (++values > MaxExpandedValues) throw TooMany(file, ev);
                        bool isNull = sc.Style == ScalarStyle.Plain && (sc.Value is null or "" or "~" or "null" or "Null" or "NULL");
                        var n = new Node { Scalar = sc.Value ?? "", IsNull = isNull, Size = 1 };
                        Place(file, open, n, ref root, complete: true);
                        Remember(anchors, sc.Anchor, n);
                        continue;
                    }
                    case AnchorAlias alias:
                    {
                        if (open.Count > 0 && open.Peek().node.Map != null && open.Peek().key == null)
                            throw new SimSettingsException(file, open.Peek().path.Length == 0 ? "(top)" : open.Peek().path, "a key must be a plain name");
                        if (!anchors.TryGetValue(alias.Value.Value, out var target))
                            throw new SimSettingsException(file, $"(line {ev.Start.Line})", $"alias *{OutsideText(alias.Value.Value)} names no anchor");
                        // the alias shares the node; what it stands for still counts in full
                        values += target.Size;
                        if (values > MaxExpandedValues) throw TooMany(file, ev);
                        if (open.Count + target.Height > MaxDepth) throw new SimSettingsException(file, $"(line {ev.Start.Line})", $"nested deeper than {MaxDepth} levels");
                        Place(file, open, target, ref root, complete: true);
                        continue;
                    }
                }
            }
        }
        catch (YamlException ex)
        {
            throw new SimSettingsException(file, $"(line {ex.Start.Line})", FirstLine(ex.InnerException?.Message ?? ex.Message));
        }
        return root;
    }

    static SimSettingsException TooMany(string file, ParsingEvent ev) =>
        new(file, $"(line {ev.Start.Line})", $"aliases and values stand for more than {MaxExpandedValues} values, not a settings file");

    static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    static string OutsideText(string s) => Engine.OutsideText.Escape(s, 40);

    static void Remember(Dictionary<string, Node> anchors, AnchorName anchor, Node n)
    {
        if (!anchor.IsEmpty) anchors[anchor.Value] = n;
    }

    /// <summary>Puts a finished or starting node where it belongs: the root, a list, or the value of the waiting key. Returns its key path.</summary>
    static string Place(string file, Stack<(Node node, string path, string? key, HashSet<string> seen)> open, Node n, ref Node? root, bool complete)
    {
        if (open.Count == 0) { root = n; return ""; }
        var top = open.Pop();
        string path;
        if (top.node.Map != null)
        {
            if (top.key == null)
            {
                open.Push(top);
                throw new SimSettingsException(file, top.path.Length == 0 ? "(top)" : top.path, "a key must be a plain name");
            }
            path = Join(top.path, top.key);
            top.node.Map.Add((top.key, n));
            if (complete) top.node.Grow(n);
            open.Push((top.node, top.path, null, top.seen));
        }
        else
        {
            // lists are not read into values; only their size counts
            path = top.path;
            if (complete) top.node.Grow(n);
            open.Push(top);
        }
        return path;
    }

    static Node? ReadJson(string text, string file)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
            int keys = 0;
            return FromJson(file, doc.RootElement, "", ref keys);
        }
        catch (JsonException ex)
        {
            throw new SimSettingsException(file, $"(line {(ex.LineNumber ?? 0) + 1})", FirstLine(ex.Message));
        }
    }

    // the depth is bounded by the document's own limit
    static Node FromJson(string file, JsonElement e, string path, ref int keys)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var node = new Node { Map = new() };
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    var keyPath = Join(path, p.Name);
                    if (++keys > MaxKeys) throw new SimSettingsException(file, "(top)", $"more than {MaxKeys} keys, not a settings file");
                    if (!seen.Add(p.Name)) throw new SimSettingsException(file, keyPath, "given twice");
                    node.Map.Add((p.Name, FromJson(file, p.Value, keyPath, ref keys)));
                }
                return node;
            case JsonValueKind.Array: return new Node { IsList = true };
            case JsonValueKind.Null: return new Node { IsNull = true };
            case JsonValueKind.String: return new Node { Scalar = e.GetString() ?? "" };
            default: return new Node { Scalar = e.GetRawText() };
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOfAny(new[] { '\r', '\n' });
        return i < 0 ? s : s[..i];
    }
}
