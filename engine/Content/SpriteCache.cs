using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>
/// Rasterised pictures on disk, one file per picture named by a hash of the source file's bytes,
/// its settings file and the raster scale, so a changed picture or another window size never meets
/// a stale entry. Files are written beside their place and moved over it. Each carries the hash of
/// its own key and a checksum over everything it holds (sizes, pivot, scale, border and pixels): a
/// half-written or damaged file, or another picture's file in its place, is a miss (said once a run)
/// and is made again, never a wrong picture.
/// </summary>
public sealed class SpriteCache
{
    const uint Magic = 0x43535544; // "DUSC"
    const int FormatVersion = 2;
    const int KeyBytes = 32;
    // magic, version, key hash, width, height, pivot, pixels per unit, border, packed length | checksum
    const int CheckedBytes = 4 + 4 + KeyBytes + 4 * 2 + 4 * 2 + 4 + 4 * 4 + 4;
    const int HeaderBytes = CheckedBytes + 8;
    const int OffW = 8 + KeyBytes;

    readonly List<Task> _writes = new();
    int _hits, _misses, _mismatchSaid;

    /// <summary>A cache in <paramref name="folder"/> (made with the first picture written), reporting to the current host's log if there is one.</summary>
    public SpriteCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Log = EngineHost.CurrentOrNull?.Log;
    }

    /// <summary>Where a file that does not match is reported (pictures are made on worker threads too, where no host is current).</summary>
    public LogHub? Log { get; set; }

    /// <summary>Full path of the folder the cache files live in.</summary>
    public string Folder { get; }
    /// <summary>Pictures found valid on disk this run; read from any thread.</summary>
    public int Hits => _hits;
    /// <summary>Pictures looked for and not found, or found damaged or stale, this run.</summary>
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

    /// <summary>Blocks until every write started by <see cref="WriteLater"/> so far has finished (call before exit or before reading the folder).</summary>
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

    /// <summary>The file key for a picture: a hash of its source bytes, its settings bytes, the raster <paramref name="scale"/> and the longest-side limit <paramref name="maxSide"/> (0: none).</summary>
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
        string f;
        try
        {
            f = FileFor(key);
            if (!File.Exists(f)) return null;
            bytes = File.ReadAllBytes(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var e = Parse(key, bytes, out var why);
        if (e == null) Mismatch(f, why);
        return e;
    }

    Entry? Parse(string key, byte[] bytes, out string why)
    {
        why = "too short";
        if (bytes.Length < HeaderBytes) return null;
        var s = bytes.AsSpan();
        why = "another format";
        if (BinaryPrimitives.ReadUInt32LittleEndian(s) != Magic || BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != FormatVersion) return null;
        why = "its checksum does not match";
        int packed = BinaryPrimitives.ReadInt32LittleEndian(s[(CheckedBytes - 4)..]);
        if (packed != bytes.Length - HeaderBytes) return null;
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(s[CheckedBytes..]);
        if (Checksum(Checksum(Seed, s[..CheckedBytes]), s[HeaderBytes..]) != sum) return null;
        why = "it holds another picture";
        Span<byte> expected = stackalloc byte[KeyBytes];
        KeyHash(key, expected);
        if (!s.Slice(8, KeyBytes).SequenceEqual(expected)) return null;
        why = "its values are out of range";
        int w = BinaryPrimitives.ReadInt32LittleEndian(s[OffW..]), hgt = BinaryPrimitives.ReadInt32LittleEndian(s[(OffW + 4)..]);
        var pivot = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 8)..]), BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 12)..]));
        var ppu = BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 16)..]);
        var border = new Vector4(BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 20)..]), BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 24)..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 28)..]), BinaryPrimitives.ReadSingleLittleEndian(s[(OffW + 32)..]));
        if (w <= 0 || hgt <= 0 || (long)w * hgt > 64L * 1024 * 1024) return null;
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !float.IsFinite(ppu) || ppu <= 0) return null;
        if (!float.IsFinite(border.X + border.Y + border.Z + border.W) || border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0) return null;
        why = "its pixels do not unpack";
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
            // more pixels than the sizes say: not the picture the header describes
            if (z.ReadByte() >= 0) return null;
        }
        catch (InvalidDataException) { return null; }
        return new Entry(w, hgt, pivot, ppu, border, rgba);
    }

    void Mismatch(string file, string why)
    {
        // one line a run: a folder of stale files would otherwise fill the log
        if (Interlocked.Exchange(ref _mismatchSaid, 1) != 0) return;
        var line = $"Picture cache: {OutsideText.Escape(file)} does not match ({why}); the picture is made again";
        if (Log != null) Log.Write(LogLevel.Info, line); else Engine.Log.Info(line);
    }

    static void KeyHash(string key, Span<byte> into) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key), into);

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
            KeyHash(key, s.Slice(8, KeyBytes));
            BinaryPrimitives.WriteInt32LittleEndian(s[OffW..], e.width);
            BinaryPrimitives.WriteInt32LittleEndian(s[(OffW + 4)..], e.height);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 8)..], e.pivot.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 12)..], e.pivot.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 16)..], e.pixelsPerUnit);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 20)..], e.border.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 24)..], e.border.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 28)..], e.border.Z);
            BinaryPrimitives.WriteSingleLittleEndian(s[(OffW + 32)..], e.border.W);
            BinaryPrimitives.WriteInt32LittleEndian(s[(CheckedBytes - 4)..], payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(s[CheckedBytes..], Checksum(Checksum(Seed, s[..CheckedBytes]), payload));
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

    const ulong Seed = 14695981039346656037UL;

    // FNV-1a over 8-byte words, continued from a running value: cheap, and enough to tell a damaged file from a good one.
    static ulong Checksum(ulong h, ReadOnlySpan<byte> data)
    {
        int i = 0;
        for (; i + 8 <= data.Length; i += 8) h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(data[i..])) * 1099511628211UL;
        for (; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h ^ (ulong)data.Length;
    }
}
