namespace Engine.Content;

/// <summary>Finds the content folder: next to the executable (copied at build) or in the repository above the working folder.</summary>
public static class ContentLocator
{
    /// <summary>The content folder: DRESSUP_CONTENT when it names a folder, else the first "content" folder holding content.yaml at or above the executable or the working folder, else "content" beside the executable (which may not exist).</summary>
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("DRESSUP_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(c) && File.Exists(Path.Combine(c, "content.yaml"))) return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
