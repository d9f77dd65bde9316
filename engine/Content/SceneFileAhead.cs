using YamlDotNet.RepresentationModel;

namespace Engine.Content;

/// <summary>
/// A scene file read and parsed on a pool thread while the host that will load it is still being
/// made (parsing the game's scene is a third of its read). The load takes the parsed file only when
/// the file it resolves is this one and its bytes are still those parsed; otherwise, or when the
/// early parse failed, the file is read and its faults reported as always.
/// </summary>
internal sealed class SceneFileAhead
{
    readonly string _file;
    readonly Task<(byte[] Bytes, YamlMappingNode Root)?> _parse;
    int _taken;

    SceneFileAhead(string file)
    {
        _file = file;
        _parse = Task.Run(() =>
        {
            try
            {
                var bytes = File.ReadAllBytes(file);
                return ((byte[], YamlMappingNode)?)(bytes, SceneLoader.ParseBytes(file, bytes));
            }
            // a head start only: the load reads the file again and reports what is wrong with it
            catch (Exception ex) when (ex is not OutOfMemoryException) { return null; }
        });
    }

    /// <summary>Starts parsing <paramref name="file"/> on a pool thread; null when it is not a plain file with something in it (a pipe is read once, by the load).</summary>
    public static SceneFileAhead? Begin(string file)
    {
        try { if (new FileInfo(file).Length <= 0) return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        return new(Path.GetFullPath(file));
    }

    /// <summary>Done parsing (for tests).</summary>
    internal Task Parsed => _parse;

    /// <summary>The parsed root of <paramref name="file"/> when it is the file parsed ahead and unchanged since; once only.</summary>
    public YamlMappingNode? TryTake(string file)
    {
        if (!string.Equals(Path.GetFullPath(file), _file, StringComparison.Ordinal)) return null;
        if (Interlocked.Exchange(ref _taken, 1) != 0) return null;
        if (_parse.GetAwaiter().GetResult() is not { } parsed) return null;
        byte[] now;
        try { now = File.ReadAllBytes(_file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        // changed since (an edit while the game started): what is there now is read
        return now.AsSpan().SequenceEqual(parsed.Bytes) ? parsed.Root : null;
    }
}
