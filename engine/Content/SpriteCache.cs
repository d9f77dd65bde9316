using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>
/// Rasterised pictures on disk, one file per picture named by a hash of the source file's bytes,
/// its settings file and the raster scale, so a changed picture or another window size never meets
/// a stale entry. Files are written beside their place and moved over it, and carry their length
/// and a checksum: a half-written or damaged file is a miss, never a wrong picture.
/// </summary>
public sealed class SpriteCache
{
    const uint Magic = 0x43535544; // "DUSC"
    const int FormatVersion = 1;
    const int HeaderBytes = 4 + 4 + 4 * 2 + 4 * 3 + 4 * 4 + 4 + 8;

    readonly List<Task> _writes = new();
    int _hits, _misses;

    public SpriteCache(string folder) { Folder = Path.GetFullPath(folder); }

    public string Folder { get; }
    public int Hits => _hits;
    public int Misses => _misses;

    /// <summary>Stores a picture in the background; <see cref="WaitForWrites"/> waits for every such write.</summary>
    public void WriteLater(string key, Entry e)
    {
        var t = Task.Run(() => Write(key, e));
        lock (_writes)
        {
            _writes.RemoveAll(static w => w.IsCompleted);
            _writes.Add(t);
        }
    }

    public void WaitForWrites()
    {
        Task[] pending;
        lock (_writes) pending = _writes.ToArray();
        Task.WaitAll(pending);
    }

    /// <summary>The user's cache folder for this game (<see cref="Platform.UserFolders.Cache"/>), then "pictures".</summary>
    public static string DefaultFolder() => Path.Combine(Platform.UserFolders.Cache(), "pictures");

    /// <summary>What a cached picture holds besides its pixels.</summary>
    public readonly record struct Entry(int width, int height, Vector2 pivot, float pixelsPerUnit, Vector4 border, byte[] rgba);

    public static string Key(ReadOnlySpan<byte> source, ReadOnlySpan<byte> settings, float scale, int maxSide = 0)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> head = stackalloc byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(head, FormatVersion);
        BinaryPrimitives.WriteSingleLittleEndian(head[4..], scale);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], source.Length);
        BinaryPrimitives.WriteInt32LittleEndian(head[12..], maxSide);
        h.AppendData(head);
        h.AppendData(source);
        h.AppendData(settings);
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }

    string FileFor(string key) => Path.Combine(Folder, key[..2], key + ".pic");

    /// <summary>The picture stored under the key, or null when there is none or it cannot be trusted.</summary>
    public Entry? TryRead(string key)
    {
        var e = Read(key);
        if (e == null) Interlocked.Increment(ref _misses); else Interlocked.Increment(ref _hits);
        return e;
    }

    Entry? Read(string key)
    {
        byte[] bytes;
        try
        {
            var f = FileFor(key);
            if (!File.Exists(f)) return null;
            bytes = File.ReadAllBytes(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length < HeaderBytes) return null;
        var s = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(s) != Magic || BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != FormatVersion) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(s[8..]), hgt = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        var pivot = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(s[16..]), BinaryPrimitives.ReadSingleLittleEndian(s[20..]));
        var ppu = BinaryPrimitives.ReadSingleLittleEndian(s[24..]);
        var border = new Vector4(BinaryPrimitives.ReadSingleLittleEndian(s[28..]), BinaryPrimitives.ReadSingleLittleEndian(s[32..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[36..]), BinaryPrimitives.ReadSingleLittleEndian(s[40..]));
        int packed = BinaryPrimitives.ReadInt32LittleEndian(s[44..]);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(s[48..]);
        if (w <= 0 || hgt <= 0 || (long)w * hgt > 64L * 1024 * 1024 || packed != bytes.Length - HeaderBytes) return null;
        var payload = s[HeaderBytes..];
        if (Checksum(payload) != sum) return null;
        var rgba = new byte[w * hgt * 4];
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes, HeaderBytes, packed), CompressionMode.Decompress);
            int read = 0;
            while (read < rgba.Length)
            {
                int n = z.Read(rgba, read, rgba.Length - read);
                if (n <= 0) return null;
                read += n;
            }
        }
        catch (InvalidDataException) { return null; }
        return new Entry(w, hgt, pivot, ppu, border, rgba);
    }

    /// <summary>Stores a picture; a folder that cannot be written only costs the next start its time.</summary>
    public void Write(string key, in Entry e)
    {
        string? temp = null;
        try
        {
            var f = FileFor(key);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            var packed = new MemoryStream();
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(e.rgba);
            var payload = packed.GetBuffer().AsSpan(0, (int)packed.Length);
            var head = new byte[HeaderBytes];
            var s = head.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(s, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(s[8..], e.width);
            BinaryPrimitives.WriteInt32LittleEndian(s[12..], e.height);
            BinaryPrimitives.WriteSingleLittleEndian(s[16..], e.pivot.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[20..], e.pivot.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[24..], e.pixelsPerUnit);
            BinaryPrimitives.WriteSingleLittleEndian(s[28..], e.border.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[32..], e.border.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[36..], e.border.Z);
            BinaryPrimitives.WriteSingleLittleEndian(s[40..], e.border.W);
            BinaryPrimitives.WriteInt32LittleEndian(s[44..], payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(s[48..], Checksum(payload));
            temp = f + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(head);
                fs.Write(payload);
            }
            File.Move(temp, f, overwrite: true);
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    // FNV-1a over 8-byte words: cheap, and enough to tell a damaged file from a good one.
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8) h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(data[i..])) * 1099511628211UL;
        for (; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h ^ (ulong)data.Length;
    }
}
