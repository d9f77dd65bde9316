/*
 * Turns YAML scene and template files into trees of SceneObject in two passes. The public entry
 * points make one LoadContext per file, which parses the root, or takes one parsed earlier, and
 * lets BuildObject create objects, components and children while ids go into a table and field
 * maps into a list. ResolveAll must come last: it converts those field maps and sets them by
 * reflection, when the ids of the file are known. Each fault is thrown as a SceneLoadException,
 * with the line of the YAML node where there is one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Content;

/// <summary>
/// Reads scene and template files (YAML). A scene file has "objects:" (its roots); a template file
/// has "object:" (one root). Each object: name, id, tag, active, position, rotation, scale,
/// components (each with "type" and its fields), children, or "use: template/path" to place a copy of
/// a template with "set:" overrides ("Type" or "child/path:Type" → fields).
///
/// References in fields: "#id", "#id/child/path" or "#id:Type" (objects and components of this
/// file), "@template/path" or "@template/path:Type" (templates); sprites, sounds and textures by
/// resource path. Nothing is added to a scene until the whole file has been read without error.
/// </summary>
public static class SceneLoader
{
    /// <summary>Loads a scene file's roots as detached objects (in no scene yet).</summary>
    public static List<SceneObject> LoadSceneFile(string file, ResourceStore store) => LoadSceneFile(file, store, null);

    static List<SceneObject> LoadSceneFile(string file, ResourceStore store, SceneFileAhead? ahead)
    {
        // BeginLoad and EndLoad bracket the whole load, and the finally keeps them paired when a
        // fault in the file throws. A null from TryTake (another file, changed bytes, or a failed
        // early parse) makes the context read the file itself.
        store.BeginLoad();
        try { return LoadSceneFile(new LoadContext(file, store, ahead?.TryTake(file))); }
        finally { store.EndLoad(); }
    }

    static List<SceneObject> LoadSceneFile(LoadContext ctx)
    {
        var root = ctx.ReadRoot();
        var objects = ctx.Required<YamlSequenceNode>(root, "objects");
        // BuildObject loads each "use:" template the moment it meets it, so reading them ahead
        // helps only if it starts before the loop. Templates named in fields are read ahead
        // separately, in ResolveAll.
        ctx.ReadAheadPlaced(objects);
        var result = new List<SceneObject>();
        foreach (var n in objects) result.Add(ctx.BuildObject(ctx.AsMap(n)));
        // Must follow the loop over all roots: a field in the first root may name an id that is
        // registered only while the last root is built.
        ctx.ResolveAll();
        return result;
    }

    /// <summary>Builds the object template in <paramref name="file"/> (not added to any scene); throws <see cref="SceneLoadException"/> for a fault in the file.</summary>
    public static SceneObject LoadTemplateFile(string file, ResourceStore store) => LoadTemplateFile(file, store, null);

    /// <summary>As <see cref="LoadTemplateFile(string, ResourceStore)"/>, from the file's root already parsed (by a read-ahead).</summary>
    internal static SceneObject LoadTemplateFile(string file, ResourceStore store, YamlMappingNode? parsed)
    {
        var ctx = new LoadContext(file, store, parsed);
        var root = ctx.ReadRoot();
        var obj = ctx.BuildObject(ctx.Required<YamlMappingNode>(root, "object"));
        ctx.ResolveAll();
        return obj;
    }

    /// <summary>Reads and parses a scene or template file (any thread); faults as <see cref="SceneLoadException"/>.</summary>
    internal static YamlMappingNode ParseFile(string file) => LoadContext.Parse(file);

    /// <summary>As <see cref="ParseFile"/>, from the file's bytes already read.</summary>
    internal static YamlMappingNode ParseBytes(string file, byte[] bytes) => LoadContext.Parse(file, bytes);

    /// <summary>Reads a template file into the unread template <paramref name="into"/>: its components (the empty ones it holds included) get the file's settings.</summary>
    internal static void ReadTemplateFileInto(string file, ResourceStore store, SceneObject into)
    {
        // Fills an object that other files may already refer to, so the object and its waiting
        // components are kept and completed in place; a new object would leave those references
        // pointing at an empty one.
        var ctx = new LoadContext(file, store);
        var root = ctx.ReadRoot();
        ctx.BuildObject(ctx.Required<YamlMappingNode>(root, "object"), into);
        ctx.ResolveAll();
    }

    /// <summary>Loads a scene resource ("scenes/Play") into the host's scene (replacing nothing; call NewScene first to start clean).</summary>
    public static List<SceneObject> LoadSceneResource(string path, ResourceStore store) => LoadSceneResource(path, store, null);

    /// <summary>As <see cref="LoadSceneResource(string, ResourceStore)"/>, taking the file from <paramref name="ahead"/> when that parsed this very file.</summary>
    internal static List<SceneObject> LoadSceneResource(string path, ResourceStore store, SceneFileAhead? ahead)
    {
        var f = store.ResolveFile(path, new[] { ".yaml", ".yml" }) ?? throw new SceneLoadException(path, 0, "no such scene resource");
        return LoadSceneFile(f, store, ahead);
    }

    /// <summary>
    /// Looks through the loaded assemblies' component classes now (a start does it on a pool thread
    /// once they are loaded), so the first file read does not wait for it.
    /// </summary>
    public static void WarmUp() => ComponentTypes.Find(nameof(Transform));

    /// <summary>
    /// State of reading one file, used for one load only: the ids and deferred fields belong to
    /// that file. The Parse methods are static and touch none of this state, which lets them run on
    /// a pool thread before a context exists.
    /// </summary>
    sealed class LoadContext
    {
        readonly string _file;
        readonly ResourceStore _store;
        /// <summary>
        /// Ids of objects and components share this one table, compared case-sensitively. Only
        /// nodes of this file are registered, so the ids inside a placed template are unknown here;
        /// its parts are reached by path, as in "#door/Panel".
        /// </summary>
        readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
        // field settings applied once every object of the file exists (references inside the file need them)
        readonly List<(object Target, YamlMappingNode Map, Type Type)> _deferred = new();

        public LoadContext(string file, ResourceStore store) { _file = file; _store = store; }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "?? throw
        /// Fail(...)" inside an expression and the compiler sees that the path ends there. Without
        /// a node the line is 0, meaning the whole file.
        /// </summary>
        public SceneLoadException Fail(YamlNode? at, string problem) => new(_file, at == null ? 0 : (int)at.Start.Line, problem);

        public YamlMappingNode ReadRoot() => _parsed ?? Parse(_file);

        /// <summary>
        /// Root parsed before this context was made, or null. When set, ReadRoot returns it and the
        /// file is not opened again.
        /// </summary>
        YamlMappingNode? _parsed;

        public LoadContext(string file, ResourceStore store, YamlMappingNode? parsed) : this(file, store) { _parsed = parsed; }

        /// <summary>Reads and parses a scene or template file (any thread); faults as <see cref="SceneLoadException"/>.</summary>
        public static YamlMappingNode Parse(string file)
        {
            try
            {
                using var reader = new StreamReader(file);
                return Parse(file, reader);
            }
            catch (IOException ex) { throw new SceneLoadException(file, 0, "the file cannot be read: " + ex.Message); }
        }

        /// <summary>As <see cref="Parse(string)"/>, from the file's bytes already read.</summary>
        public static YamlMappingNode Parse(string file, byte[] bytes)
        {
            // The reader over the bytes detects the encoding just as the one over the file does,
            // so a file parsed ahead gives the same tree as one read directly.
            using var reader = new StreamReader(new MemoryStream(bytes, writable: false));
            return Parse(file, reader);
        }

        static YamlMappingNode Parse(string file, StreamReader reader)
        {
            SceneLoadException Fail(YamlNode? at, string problem) => new(file, at == null ? 0 : (int)at.Start.Line, problem);
            var yaml = new YamlStream();
            // Declared outside the try so that the handler for broken input can still ask it for
            // the last event; it stays null if the constructor itself throws, and the line is then
            // 0.
            Parser? parser = null;
            try
            {
                parser = new Parser(reader);
                yaml.Load(parser);
            }
            catch (YamlException ex) { throw new SceneLoadException(file, (int)ex.Start.Line, ex.Message); }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // the YAML reader fails this way on some truncated inputs; the last event it read is the best place we know
                throw new SceneLoadException(file, (int)(parser?.Current?.Start.Line ?? 0), "the file is not valid YAML (" + ex.Message + ")");
            }
            catch (IOException ex) { throw new SceneLoadException(file, 0, "the file cannot be read: " + ex.Message); }
            // A file that is blank or holds only comments parses without error into zero
            // documents, so it has to be caught here before Documents[0] is used. Of several
            // documents separated by "---", only the first is used.
            if (yaml.Documents.Count == 0) throw new SceneLoadException(file, 0, "the file is empty");
            return yaml.Documents[0].RootNode as YamlMappingNode ?? throw Fail(yaml.Documents[0].RootNode, "the file must hold a mapping");
        }

        public YamlMappingNode AsMap(YamlNode n) => n as YamlMappingNode ?? throw Fail(n, "expected a mapping");

        /// <summary>
        /// Tells two faults apart: a missing key is reported at the line of the enclosing mapping,
        /// a value of the wrong kind at the line of the value itself.
        /// </summary>
        public T Required<T>(YamlMappingNode map, string key) where T : YamlNode
        {
            if (!map.Children.TryGetValue(new YamlScalarNode(key), out var v)) throw Fail(map, $"'{key}' is missing");
            return v as T ?? throw Fail(v, $"'{key}' has the wrong form");
        }

        static YamlNode? Get(YamlMappingNode map, string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

        /// <summary>
        /// Gives null for a missing node and also for a list or mapping, so callers treat the wrong
        /// kind of node like an absent one; a "name" written as a list ends in "an object needs a
        /// 'name'".
        /// </summary>
        static string? Scalar(YamlNode? n) => (n as YamlScalarNode)?.Value;

        void RegisterId(YamlNode at, string id, object target)
        {
            if (!_ids.TryAdd(id, target)) throw Fail(at, $"id '{id}' is used twice");
        }

        /// <summary>
        /// The keys an object may have. BuildObject rejects others, so a misspelling such as
        /// "postion" is reported instead of leaving the object quietly at its default place. A new
        /// key must be added here as well as handled there.
        /// </summary>
        static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal) { "name", "id", "tag", "active", "position", "rotation", "scale", "components", "children", "use", "set", "layer" };

        // the empty components of an unread template being read, taken by the file's components of their type
        List<Component>? _waiting;
        /// <summary>
        /// The object being filled in place. TakeWaiting compares against it so that only this
        /// object, and not one of its children, can claim the waiting components.
        /// </summary>
        SceneObject? _into;

        /// <summary>
        /// Creates one object and, by recursion, its children. There are three sources: an existing
        /// unread template (into), a copy of another template ("use"), or a new object. Name,
        /// transform values and ids are set at once, while component fields and "set" overrides are
        /// only queued in _deferred, because they may refer to objects not built yet.
        /// </summary>
        public SceneObject BuildObject(YamlMappingNode map, SceneObject? into = null)
        {
            foreach (var k in map.Children.Keys)
                if (!s_objectKeys.Contains(Scalar(k) ?? "")) throw Fail(k, $"unknown key '{Scalar(k)}' on an object (expected one of: {string.Join(", ", s_objectKeys)})");

            SceneObject obj;
            var use = Scalar(Get(map, "use"));
            if (into != null)
            {
                if (use != null) throw Fail(Get(map, "use"), "a template read when first needed cannot be a copy of another ('use')");
                obj = into;
                _into = into;
                // Everything after the first component is moved out to wait, and BuildComponent
                // puts each one back when the file names its type. The list therefore ends up in
                // the order of the file, holding the same instances that references already point
                // to.
                _waiting = into._components.GetRange(1, into._components.Count - 1);
                into._components.RemoveRange(1, into._components.Count - 1);
            }
            else if (use != null)
            {
                var template = LoadTemplateOrFail(Get(map, "use")!, use);
                // Works on a copy, so the name, position and overrides given here do not alter the
                // template or its other copies.
                obj = TemplateCopier.CopyDetached(template);
            }
            else obj = new SceneObject("Object");

            // The name may be left out only together with "use", since the copy already carries
            // the name of its template.
            if (Scalar(Get(map, "name")) is string name) obj.name = name;
            else if (use == null) throw Fail(map, "an object needs a 'name'");
            if (Scalar(Get(map, "tag")) is string tag) obj.tag = tag;
            if (Get(map, "layer") is YamlNode ln) obj.layer = (int)Convert(ln, typeof(int))!;
            if (Get(map, "active") is YamlNode an) obj.SetActiveSilently((bool)Convert(an, typeof(bool))!);
            if (Get(map, "position") is YamlNode pn) obj.transform.localPosition = (Vector3)Convert(pn, typeof(Vector3))!;
            if (Get(map, "rotation") is YamlNode rn) obj.transform.localRotation = (float)Convert(rn, typeof(float))!;
            if (Get(map, "scale") is YamlNode sn)
            {
                var f = Floats(sn, 2, 3);
                obj.transform.localScale = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 1); // a flat scale must not squash z to 0
            }
            if (Scalar(Get(map, "id")) is string id) RegisterId(Get(map, "id")!, id, obj);

            if (Get(map, "components") is YamlNode cn)
            {
                if (cn is not YamlSequenceNode seq) throw Fail(cn, "'components' must be a list");
                foreach (var c in seq) BuildComponent(obj, AsMap(c));
            }
            if (into != null && _waiting is { Count: > 0 } left)
            {
                // the component the referring file named stays (empty) so its reference holds
                into._components.AddRange(left);
                _waiting = null;
                throw Fail(map, $"'{into.name}' has no {left[0].GetType().Name}");
            }
            _waiting = null;
            if (Get(map, "set") is YamlNode setNode)
            {
                // Override targets are looked up now, before this object's own "children" are
                // added, so a path such as "Arm/Hand:Health" finds parts of the copied template
                // only. The entries are queued after those of the object's components, so they are
                // applied later and win where both set the same field.
                foreach (var (k, v) in AsMap(setNode).Children)
                {
                    var target = FindInCopy(obj, k, Scalar(k) ?? "");
                    var fields = AsMap(v);
                    _deferred.Add((target, fields, target.GetType()));
                }
            }
            if (Get(map, "children") is YamlNode chn)
            {
                if (chn is not YamlSequenceNode seq) throw Fail(chn, "'children' must be a list");
                foreach (var c in seq)
                {
                    // The call passes no "into", so a child is a new object or a copy even when
                    // its parent is being filled in place. Both directions of the link are written
                    // by hand and must agree; MarkDirty follows once the child has its parent.
                    var child = BuildObject(AsMap(c));
                    child.transform._parent = obj.transform;
                    obj.transform._children.Add(child.transform);
                    child.transform.MarkDirty();
                }
            }
            return obj;
        }

        Component FindInCopy(SceneObject root, YamlNode at, string key)
        {
            // Splits at the last colon: "Arm/Hand:Health" gives path "Arm/Hand" and type "Health",
            // while plain "Health" gives an empty path and so means the root of the copy.
            var colon = key.LastIndexOf(':');
            var path = colon >= 0 ? key[..colon] : "";
            var typeName = colon >= 0 ? key[(colon + 1)..] : key;
            var t = string.IsNullOrEmpty(path) ? root.transform : root.transform.Find(path);
            if (t == null) throw Fail(at, $"no child '{path}' under '{root.name}'");
            var type = ComponentTypes.Find(typeName) ?? throw Fail(at, $"unknown component type '{typeName}'");
            return t.sceneObject.GetComponent(type) ?? throw Fail(at, $"'{t.name}' has no {typeName}");
        }

        void BuildComponent(SceneObject obj, YamlMappingNode map)
        {
            var typeNode = Get(map, "type") ?? throw Fail(map, "a component needs a 'type'");
            var typeName = Scalar(typeNode) ?? throw Fail(typeNode, "'type' must be a name");
            var type = ComponentTypes.Find(typeName) ?? throw Fail(typeNode, ComponentTypes.IsAmbiguous(typeName)
                ? $"component type name '{typeName}' is used by several classes; write its full name"
                : $"unknown component type '{typeName}'");
            if (type.IsAbstract) throw Fail(typeNode, $"component type '{typeName}' is abstract");
            Component c;
            // An object already has its transform, so an entry of type Transform configures that
            // one instead of adding a second. Subclasses of Transform go through AttachComponent,
            // and other types are added to the component list directly.
            if (type == typeof(Transform)) c = obj.transform;
            else if (typeof(Transform).IsAssignableFrom(type))
            {
                c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                obj.AttachComponent(c);
            }
            else
            {
                // A waiting component of this type is reused so that references to it stay valid;
                // otherwise one is created. The constructor may be non-public but must take no
                // arguments, as no values are passed.
                c = TakeWaiting(obj, type) ?? (Component)Activator.CreateInstance(type, nonPublic: true)!;
                c.sceneObject = obj;
                obj._components.Add(c);
            }
            if (Scalar(Get(map, "id")) is string id) RegisterId(Get(map, "id")!, id, c);
            if (Get(map, "enabled") is YamlNode en) c.enabled = (bool)Convert(en, typeof(bool))!;
            // The whole map is queued, "type", "id" and "enabled" included; ApplyFields skips
            // those three for components.
            _deferred.Add((c, map, type));
        }

        // The templates these fields load now are read from disk and parsed on pool threads while the
        // fields before them are set, so a file that refers to a dozen templates waits for about one.
        void ReadAhead()
        {
            List<string>? paths = null;
            foreach (var (_, map, type) in _deferred)
            {
                // Only a forecast of what ApplyFields will load. Unknown or odd field names are
                // passed over without a fault because ApplyFields reports them with their line,
                // and fields marked to be read when needed are left out so that their templates
                // are not loaded early.
                var fields = FieldsByName(type);
                foreach (var (k, v) in map.Children)
                {
                    if (Scalar(k) is not { } key || !fields.TryGetValue(key, out var f)) continue;
                    if (ReadsLater(f)) continue;
                    CollectTemplates(v, ref paths);
                }
            }
            if (paths != null) _store.ReadAhead(paths);
        }

        static void CollectTemplates(YamlNode node, ref List<string>? into)
        {
            if (node is YamlScalarNode { Value: { Length: > 1 } v } && v[0] == '@')
            {
                var colon = v.LastIndexOf(':');
                (into ??= new List<string>()).Add(colon > 0 ? v[1..colon] : v[1..]);
            }
            else if (node is YamlSequenceNode seq)
                foreach (var n in seq.Children) CollectTemplates(n, ref into);
            // records are left alone: their own fields may be read when needed
        }

        /// <summary>The templates a scene file places ("use:"), at any depth, for reading ahead.</summary>
        public void ReadAheadPlaced(YamlSequenceNode objects)
        {
            List<string>? paths = null;
            void Walk(YamlSequenceNode seq)
            {
                foreach (var n in seq.Children)
                {
                    // Nodes of the wrong form are skipped here, since BuildObject meets them again
                    // and reports them properly.
                    if (n is not YamlMappingNode m) continue;
                    if (Scalar(Get(m, "use")) is { Length: > 0 } use) (paths ??= new List<string>()).Add(use);
                    if (Get(m, "children") is YamlSequenceNode children) Walk(children);
                }
            }
            Walk(objects);
            if (paths != null) _store.ReadAhead(paths);
        }

        Component? TakeWaiting(SceneObject obj, Type type)
        {
            // Matches the exact type, not subclasses, and removes what it hands out, so two
            // entries of the same type take two different instances in order. Null means that a
            // new component is to be created.
            if (_waiting == null || !ReferenceEquals(obj, _into)) return null;
            for (int i = 0; i < _waiting.Count; i++)
            {
                if (_waiting[i].GetType() != type) continue;
                var c = _waiting[i];
                _waiting.RemoveAt(i);
                return c;
            }
            return null;
        }

        // set while converting a field whose template references are read when first needed
        bool _readLater;

        /// <summary>
        /// Sets only the fields the map names; others keep the value given by the constructor or
        /// the copied template. Fields are set in file order, and a fault stops the load midway,
        /// which does no harm to a scene because the objects are still detached.
        /// </summary>
        void ApplyFields(object target, YamlMappingNode map, Type type)
        {
            var fields = FieldsByName(type);
            foreach (var (k, v) in map.Children)
            {
                var key = Scalar(k) ?? throw Fail(k, "field names must be plain text");
                // These keys are reserved on components only. In a plain record they are ordinary
                // field names, so a record with a field called "id" can be filled.
                if (key is "type" or "id" or "enabled" && target is Component) continue;
                if (!fields.TryGetValue(key, out var f)) throw Fail(k, $"{type.Name} has no field '{key}'");
                var was = _readLater;
                // The flag spreads inwards: a record or list below a marked field inherits it,
                // although its own fields carry no mark. The old value is restored in the finally
                // so that the next field starts from its own setting.
                _readLater = was || ReadsLater(f);
                try { f.SetValue(target, Convert(v, f.FieldType)); }
                finally { _readLater = was; }
            }
        }

        static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.FieldInfo, bool> s_readLater = new();

        static bool ReadsLater(System.Reflection.FieldInfo f) => s_readLater.GetOrAdd(f, static f => f.IsDefined(typeof(ReadWhenNeededAttribute), inherit: false));
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, System.Reflection.FieldInfo>> s_fieldsByName = new();

        /// <summary>
        /// Reflection runs once per type and the resulting dictionary is shared between loads, so
        /// callers must only read it. Field names have to be unique within a type, since
        /// ToDictionary throws on a duplicate.
        /// </summary>
        static Dictionary<string, System.Reflection.FieldInfo> FieldsByName(Type type) =>
            s_fieldsByName.GetOrAdd(type, static t => SerializedFields.Of(t).ToDictionary(f => f.Name, StringComparer.Ordinal));

        public void ResolveAll()
        {
            ReadAhead();
            // Nothing may be queued while this loop runs, as changing the list would break the
            // enumeration. That holds because converting a field builds no objects through this
            // context.
            foreach (var (target, map, type) in _deferred) ApplyFields(target, map, type);
            _deferred.Clear();
        }

        SceneObject LoadTemplateOrFail(YamlNode at, string path)
        {
            SceneObject? t;
            // A bad path and a missing template become faults at the referring line of this file.
            // A SceneLoadException about the template's own content is not caught, so it keeps the
            // file and line it was made with.
            try { t = _store.LoadTemplateOrThrow(path); }
            catch (ResourcePathException ex) { throw Fail(at, ex.Message); }
            return t ?? throw Fail(at, $"no template '{path}'");
        }

        /// <summary>
        /// Turns one node into a value of the field's type, calling itself for list elements and,
        /// through ApplyFields, for records. The order of cases matters: enums, vectors and colours
        /// are value types too and must be handled before the general record case. An inner
        /// SceneLoadException passes the two catches, so the fault keeps the line of the innermost
        /// node.
        /// </summary>
        public object? Convert(YamlNode node, Type type)
        {
            var s = Scalar(node);
            if (node is YamlScalarNode && (s == null || s == "~" || s == "null") && !type.IsValueType) return null;
            try
            {
                if (type == typeof(string)) return s ?? throw Fail(node, "expected text");
                if (type == typeof(bool)) return s switch { "true" or "True" or "yes" => true, "false" or "False" or "no" => false, _ => throw Fail(node, $"'{s}' is not true or false") };
                if (type.IsEnum)
                {
                    if (s == null) throw Fail(node, $"expected a {type.Name} name");
                    // TryParse also accepts numbers, so IsDefined turns away one that no member
                    // has. Combined flags such as "Left, Right" usually fail IsDefined as well, so
                    // text with a comma is let through once it has parsed.
                    if (Enum.TryParse(type, s, ignoreCase: false, out var ev) && (Enum.IsDefined(type, ev!) || s.Contains(','))) return ev;
                    throw Fail(node, $"'{s}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type).Take(12))}{(Enum.GetNames(type).Length > 12 ? ", ..." : "")})");
                }
                if (type.IsPrimitive || type == typeof(decimal))
                {
                    if (s == null) throw Fail(node, $"expected a number");
                    // Integers are read again as long and then narrowed, so nothing is rounded:
                    // for an int, "2.5" passes double.Parse but fails as "not a whole number". For
                    // a byte, "300" becomes the long 300, and ChangeType overflows into "is out of
                    // range for Byte".
                    return System.Convert.ChangeType(double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) is var d && (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) ? d : CheckedInteger(node, s, type), type, CultureInfo.InvariantCulture);
                }
                if (type == typeof(Vector2)) { var f = Floats(node, 2, 2); return new Vector2(f[0], f[1]); }
                if (type == typeof(Vector3)) { var f = Floats(node, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
                if (type == typeof(Vector4)) { var f = Floats(node, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
                if (type == typeof(Rect)) { var f = Floats(node, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
                if (type == typeof(Color))
                {
                    if (s != null) return Color.TryParseHex(s, out var c) ? c : throw Fail(node, $"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
                    var f = Floats(node, 3, 4);
                    // Alpha is optional, so [1, 0, 0] gives an opaque red with alpha 1.
                    return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
                }
                if (type == typeof(Sprite)) return s == null ? throw Fail(node, "expected a sprite path") : _store.LoadSpriteDeferred(s) ?? throw Fail(node, $"no sprite '{s}'");
                if (type == typeof(Texture)) return s == null ? throw Fail(node, "expected a picture path") : (Pinned(_store.LoadSpriteDeferred(s))?.texture ?? throw Fail(node, $"no picture '{s}'"));
                if (type == typeof(AudioClip)) return s == null ? throw Fail(node, "expected a sound path") : _store.LoadAudio(s) ?? throw Fail(node, $"no sound '{s}'");
                if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return Reference(node, s, type);
                if (type.IsArray)
                {
                    var et = type.GetElementType()!;
                    var items = Sequence(node);
                    var arr = Array.CreateInstance(et, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], et), i);
                    return arr;
                }
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var et = type.GetGenericArguments()[0];
                    var list = (IList)Activator.CreateInstance(type)!;
                    foreach (var n in Sequence(node)) list.Add(Convert(n, et));
                    return list;
                }
                if (SerializedFields.IsPlainRecord(type) || (type.IsValueType && !type.IsPrimitive))
                {
                    var rec = Activator.CreateInstance(type, nonPublic: true)!;
                    ApplyFields(rec, AsMap(node), type);
                    return rec;
                }
            }
            catch (FormatException) { throw Fail(node, $"'{s}' is not a valid {type.Name}"); }
            catch (OverflowException) { throw Fail(node, $"'{s}' is out of range for {type.Name}"); }
            throw Fail(node, $"fields of type {type.Name} cannot be set from a file");
        }

        // a texture held by a field must never be let go while the sprite stays cached
        static Sprite? Pinned(Sprite? s) { if (s != null) s.pinned = true; return s; }

        object CheckedInteger(YamlNode node, string s, Type type)
        {
            if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) throw Fail(node, $"'{s}' is not a whole number");
            return l;
        }

        List<YamlNode> Sequence(YamlNode node) => node is YamlSequenceNode seq ? seq.Children.ToList() : throw Fail(node, "expected a list");

        /// <summary>
        /// Accepts a list such as [1, 2] or a mapping such as {x: 1, y: 2}, with between min and
        /// max numbers. The result may be shorter than max, so the caller picks the default for
        /// what is missing: 0 for the z of a position, 1 for the z of a scale.
        /// </summary>
        float[] Floats(YamlNode node, int min, int max)
        {
            if (node is YamlMappingNode m)
            {
                var names = new[] { "x", "y", "z", "w" };
                foreach (var k in m.Children.Keys)
                    if (Array.IndexOf(names, Scalar(k)) is var at && (at < 0 || at >= max)) throw Fail(k, $"unknown part '{Scalar(k)}' (expected {string.Join(", ", names.Take(max))})");
                var vals = new List<float>();
                for (int k = 0; k < max; k++)
                {
                    if (Get(m, names[k]) is YamlNode v)
                    {
                        while (vals.Count < k) vals.Add(0);
                        vals.Add((float)Convert(v, typeof(float))!);
                    }
                    else if (k < min) throw Fail(node, $"'{names[k]}' is missing");
                }
                return vals.ToArray();
            }
            var items = Sequence(node);
            if (items.Count < min || items.Count > max) throw Fail(node, $"expected {min}{(max != min ? "–" + max : "")} numbers, found {items.Count}");
            return items.Select(i => (float)Convert(i, typeof(float))!).ToArray();
        }

        /// <summary>The component an unread template must hold for this reference, or null when it must be read now.</summary>
        static Type? ReadLaterAs(Type type, string typeName)
        {
            // A null answer is not a fault. It sends the reference down the ordinary path, which
            // reads the template now and reports a wrong type name or a missing component with its
            // line. A bare object reference needs only the Transform.
            if (type == typeof(SceneObject)) return typeName == "" ? typeof(Transform) : null;
            var want = typeName == "" ? type : ComponentTypes.Find(typeName);
            if (want == null || want.IsAbstract || want == typeof(Component) || !type.IsAssignableFrom(want) || typeof(Transform).IsAssignableFrom(want)) return null;
            return want;
        }

        object? Reference(YamlNode node, string? s, Type type)
        {
            if (s == null) throw Fail(node, $"expected a reference to a {type.Name}");
            string target = s, typeName = "";
            var colon = s.LastIndexOf(':');
            // "#door/Panel/Knob:Latch" splits into target "#door/Panel/Knob" and type "Latch";
            // below, the target splits at its first slash into id "door" and child path
            // "Panel/Knob".
            if (colon > 0) { target = s[..colon]; typeName = s[(colon + 1)..]; }
            SceneObject? obj;
            Component? direct = null;
            if (target.StartsWith('#'))
            {
                var path = target[1..];
                var slash = path.IndexOf('/');
                var id = slash >= 0 ? path[..slash] : path;
                if (!_ids.TryGetValue(id, out var found)) throw Fail(node, $"no object or component with id '{id}' in this file");
                if (found is Component fc) { direct = fc; obj = fc.sceneObject; }
                else obj = (SceneObject)found;
                if (slash >= 0)
                {
                    // The path leads to another object, so the component that carried the id no
                    // longer answers the reference.
                    direct = null;
                    obj = obj.transform.Find(path[(slash + 1)..])?.sceneObject ?? throw Fail(node, $"no child '{path[(slash + 1)..]}' under '{obj.name}'");
                }
            }
            else if (target.StartsWith('@'))
            {
                if (_readLater && ReadLaterAs(type, typeName) is { } later)
                {
                    try { obj = _store.TemplateOrUnread(target[1..], later); }
                    catch (ResourcePathException ex) { throw Fail(node, ex.Message); }
                }
                else obj = LoadTemplateOrFail(node, target[1..]);
            }
            else throw Fail(node, $"'{s}' is not a reference (use #id, #id/child, @template/path, with :Type to pick a component)");

            if (type == typeof(SceneObject)) return obj;
            // An id on a component picks that very instance, which matters when its object has two
            // of the same type and GetComponent could return the other. If it does not fit the
            // field, the search goes on among the components of its object.
            if (direct != null && type.IsInstanceOfType(direct) && typeName == "") return direct;
            var want = type;
            if (typeName != "")
            {
                want = ComponentTypes.Find(typeName) ?? throw Fail(node, $"unknown component type '{typeName}'");
                // The named type must fit the field, or SetValue would later fail with an error
                // that names no file or line.
                if (!type.IsAssignableFrom(want)) throw Fail(node, $"{typeName} is not a {type.Name}");
            }
            else if (type == typeof(Component)) throw Fail(node, $"say which component of '{obj.name}' with :Type");
            return obj.GetComponent(want) ?? throw Fail(node, $"'{obj.name}' has no {want.Name}");
        }
    }
}
