using System.Reflection;

namespace Engine.Content;

/// <summary>Component classes by name (simple or full) across the loaded assemblies.</summary>
internal static class ComponentTypes
{
    static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    static int s_assemblyCount;
    static readonly HashSet<Assembly> s_scanned = new();

    public static Type? Find(string name)
    {
        lock (s_byName)
        {
            var asms = AppDomain.CurrentDomain.GetAssemblies();
            if (asms.Length != s_assemblyCount || !s_byName.ContainsKey(name))
            {
                if (asms.Length != s_assemblyCount) { ReadNew(asms); s_assemblyCount = asms.Length; }
            }
            if (!s_byName.ContainsKey(name) && !s_referencesLoaded)
            {
                // a game that names no type of a package in code has not loaded its assembly yet
                s_referencesLoaded = true;
                LoadReferencedAssemblies();
                asms = AppDomain.CurrentDomain.GetAssemblies();
                ReadNew(asms);
                s_assemblyCount = asms.Length;
            }
            return s_byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>True when the simple name belongs to more than one component class.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (s_byName) return s_byName.TryGetValue(name, out var t) && t == null;
    }

    static bool s_referencesLoaded;

    /// <summary>Loads the assemblies the program references, and theirs, that build on the engine.</summary>
    static void LoadReferencedAssemblies()
    {
        var engineName = typeof(Component).Assembly.GetName().Name;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var todo = new Stack<Assembly>();
        if (Assembly.GetEntryAssembly() is { } entry) todo.Push(entry);
        while (todo.Count > 0)
        {
            var a = todo.Pop();
            var refs = a.GetReferencedAssemblies();
            if (a != typeof(Component).Assembly && !Array.Exists(refs, r => r.Name == engineName)) continue;
            foreach (var r in refs)
            {
                if (r.Name == null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { todo.Push(Assembly.Load(r)); }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    static void ReadNew(Assembly[] asms)
    {
        // each assembly is read once, and only one built against the engine can hold components
        // (reading every type of every loaded assembly again at each new load cost ~90 ms of a start)
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var a in asms)
        {
            if (a.IsDynamic || !s_scanned.Add(a)) continue;
            if (a != engine && !Array.Exists(a.GetReferencedAssemblies(), r => r.Name == engineName)) continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t)) continue;
                s_byName[t.FullName!] = t;
                // a simple name shared by two classes needs the full name
                if (s_byName.TryGetValue(t.Name, out var existing) && existing != null && existing != t) s_byName[t.Name] = null;
                else s_byName[t.Name] = t;
            }
        }
    }
}
