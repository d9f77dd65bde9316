using Engine.Content;

namespace TestKit;

/// <summary>A private copy of the content folder (all of it, or the folders named), for tests that add, change or remove content files.</summary>
public sealed class ContentCopy : IDisposable
{
    public readonly string Root;

    public ContentCopy(string prefix = "dressup-content-", params string[] only)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        var real = ContentLocator.Find();
        if (only.Length == 0) CopyDir(real, Root);
        else foreach (var dir in only) CopyDir(Path.Combine(real, dir), Path.Combine(Root, dir));
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
