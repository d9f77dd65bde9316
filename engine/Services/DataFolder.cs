using System.Text;

namespace Engine.Services;

/// <summary>
/// The application's persistent data folder. Writes go to a temporary file that is flushed and
/// then moved over the target, so a crash leaves either the old file or the new one.
/// Paths must lie inside the folder.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The data folder at <paramref name="path"/>, made now if it does not exist.</summary>
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    /// <summary>Full path of the folder.</summary>
    public string Path { get; }

    /// <summary>Full path of <paramref name="path"/> (relative to the folder, or absolute inside it). Throws <see cref="UnauthorizedAccessException"/> for a path outside the folder.</summary>
    public string Resolve(string path)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(Path, path));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"'{path}' is outside the data folder '{Path}'.");
        return full;
    }

    /// <summary>True if the file exists in the folder.</summary>
    public bool Exists(string path) => File.Exists(Resolve(path));

    /// <summary>The file's text, read as UTF-8. Throws <see cref="FileNotFoundException"/> if it does not exist.</summary>
    public string ReadAllText(string path) => File.ReadAllText(Resolve(path), Encoding.UTF8);

    /// <summary>A file the game keeps small (an identifier, an answer): read up to <paramref name="maxBytes"/>; a larger one is an <see cref="IOException"/>.</summary>
    public string ReadSmallText(string path, int maxBytes) =>
        SmallFile.ReadText(Resolve(path), maxBytes) ?? throw new IOException($"{System.IO.Path.GetFileName(path)} is larger than {maxBytes} bytes");

    /// <summary>Writes the text as UTF-8 without a byte-order mark, replacing the file whole (see <see cref="WriteAllBytes"/>).</summary>
    public void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes to a temporary file, flushes it to disk and moves it over the target, making folders as needed: a crash leaves the old file or the new one.</summary>
    public void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Resolve(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        var tmp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }

    /// <summary>Deletes the file; an absent file is no error.</summary>
    public void Delete(string path)
    {
        var full = Resolve(path);
        if (File.Exists(full)) File.Delete(full);
    }
}
