using Engine.Content;

namespace Promo.Tests;

/// <summary>A private copy of the whole content folder, for tests that add or remove content files.</summary>
sealed class ContentCopy : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "promo-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy() => CopyDir(ContentLocator.Find(), Root);

    static void CopyDir(string from, string to)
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
