using System.Text;

namespace Engine.Services;

/// <summary>
/// Files the game expects to be small (an identifier, a settings file) are read only up to a cap,
/// so a huge or endless file in their place cannot fill the memory.
/// </summary>
public static class SmallFile
{
    /// <summary>The file's text (UTF-8, a byte order mark dropped), or null when it holds more than <paramref name="maxBytes"/>.</summary>
    public static string? ReadText(string path, int maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        return bytes == null ? null : new UTF8Encoding(false).GetString(bytes.AsSpan(StartsWithBom(bytes) ? 3 : 0));
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>. Reads at most one byte past the cap.</summary>
    public static byte[]? ReadBytes(string path, int maxBytes)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // the length is only a hint (a pipe or a growing file has none that holds)
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, f.CanSeek ? Math.Max(f.Length + 1, 1) : maxBytes + 1L)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, Math.Max(4096L, buffer.Length * 2L)));
            }
            int r = f.Read(buffer, n, buffer.Length - n);
            if (r == 0) break;
            n += r;
        }
        if (n > maxBytes) return null;
        Array.Resize(ref buffer, n);
        return buffer;
    }

    static bool StartsWithBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;
}
