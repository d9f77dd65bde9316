using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>Pictures rasterised by the tests go to a folder of this test run, not the user's cache.</summary>
static class TestCacheFolder
{
#pragma warning disable CA2255 // the whole test assembly must see it before any host is made
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTemporaryCache()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dressup-test-cache-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
