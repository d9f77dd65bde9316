using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace DressUp.Desktop;

/// <summary>
/// Scene files name component classes; the loader finds them among the loaded assemblies, so every
/// assembly that holds components must be loaded before a scene is read.
/// </summary>
public static class ComponentAssemblies
{
    /// <summary>One type from each project that holds scene components (this list makes the reference explicit).</summary>
    static readonly Type[] s_known =
    {
        typeof(Engine.Component),
        typeof(Bench.BenchMover),
        typeof(GameDressUp),
        typeof(TestAds.Core.BootStrapInstaller),
        typeof(Sdks.Desktop.SafeUrlOpener),
    };

    // the folder does not change while the program runs: it is looked through once (a start does it on a pool thread)
    static readonly Lazy<int> s_loaded = new(LoadAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts <see cref="EnsureLoaded"/> on a pool thread, so the start's own call finds it done.
    /// Their component classes are then looked through, which the scene's first component would otherwise wait for.</summary>
    public static void BeginLoading() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try { _ = s_loaded.Value; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        Engine.Content.SceneLoader.WarmUp();
    });

    /// <summary>Loads the listed assemblies and every assembly beside the executable that builds on the engine (once; later calls wait for it).</summary>
    public static int EnsureLoaded() => s_loaded.Value;

    static int LoadAll()
    {
        foreach (var t in s_known) _ = t.Assembly;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name) || !ReferencesEngine(file)) continue;
            try
            {
                var assemblyName = AssemblyName.GetAssemblyName(file);
                // a precompiled image left by a single-file publish (DressUp.r2r.dll) is not an assembly of that name
                if (!string.Equals(assemblyName.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
                Assembly.Load(assemblyName);
                count++;
            }
            catch (Exception ex) when (ex is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                Engine.Log.Error($"Could not load '{name}': {ex.Message}");
            }
        }
        return count;
    }

    static bool ReferencesEngine(string file)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(file));
            if (!pe.HasMetadata) return false;
            var md = pe.GetMetadataReader();
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == "Engine") return true;
        }
        catch (BadImageFormatException) { }
        catch (IOException) { }
        return false;
    }
}
