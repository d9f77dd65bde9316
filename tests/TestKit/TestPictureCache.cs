namespace TestKit;

/// <summary>
/// The picture cache of one test process: in the temporary folder, not the user's, and removed
/// when the process ends.
/// </summary>
public static class TestPictureCache
{
    static readonly Lazy<string> s_folder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "dressup-test-pictures-" + Environment.ProcessId);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return folder;
    });

    public static string Folder => s_folder.Value;
}
