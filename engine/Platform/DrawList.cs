namespace Engine.Platform;

/// <summary>
/// A frame's draw list as a GPU renderer keeps it: the triangles of each texture in order, and the
/// clip changes between them, so the frame can be drawn again (a screenshot into an off-screen
/// target, the benchmark's plain drawing). Consecutive triangles of one texture are one entry.
/// Its buffers grow and are kept: a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>One entry: a run of triangles of one texture, or a clip change.</summary>
    public struct Command
    {
        /// <summary>The texture of the run; null for plain colour (or for a clip entry).</summary>
        public Rendering.Texture? texture;
        /// <summary>The run's vertices: <c>first</c> is the index of its first vertex, <c>count</c> the number of vertices (3 per triangle).</summary>
        public int first, count;
        /// <summary>True for a clip change, whose rectangle is <see cref="clip"/>.</summary>
        public bool isClip;
        /// <summary>The clip from here on; null clears it.</summary>
        public PixelRect? clip;
    }

    Vertex[] _vertices = new Vertex[4096];
    Command[] _commands = new Command[256];
    int _vertexCount;

    /// <summary>Entries recorded since the last <see cref="Clear"/>.</summary>
    public int CommandCount { get; private set; }
    /// <summary>Vertices recorded since the last <see cref="Clear"/>.</summary>
    public int VertexCount => _vertexCount;
    /// <summary>The entry at <paramref name="index"/> (0 to <see cref="CommandCount"/> - 1), by reference.</summary>
    public ref Command this[int index] => ref _commands[index];
    /// <summary>The vertex at <paramref name="index"/> (0 to <see cref="VertexCount"/> - 1), by reference.</summary>
    public ref Vertex VertexAt(int index) => ref _vertices[index];
    /// <summary>The vertices of a run; valid until the next <see cref="Add"/> or <see cref="Clear"/>.</summary>
    public ReadOnlySpan<Vertex> Vertices(in Command c) => new(_vertices, c.first, c.count);

    /// <summary>Empties the list for the next frame, keeping its buffers.</summary>
    public void Clear() { _vertexCount = 0; CommandCount = 0; }

    /// <summary>Records triangles of one texture (null: plain colour), joined to the last entry when it is a run of the same texture.</summary>
    public void Add(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        if (CommandCount > 0 && _commands[CommandCount - 1] is { isClip: false } last && ReferenceEquals(last.texture, texture)
            && last.first + last.count == _vertexCount)
            _commands[CommandCount - 1].count += vertices.Length;
        else Push(new Command { texture = texture, first = _vertexCount, count = vertices.Length });
        _vertexCount += vertices.Length;
    }

    /// <summary>Records a clip change (null clears the clip).</summary>
    public void AddClip(PixelRect? clip) => Push(new Command { isClip = true, clip = clip });

    /// <summary>
    /// The same commands (textures by reference, clips) over the same vertices, byte for byte. Whether
    /// a texture's pixels changed in between is for the caller to tell.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (other.CommandCount != CommandCount || other._vertexCount != _vertexCount) return false;
        for (int i = 0; i < CommandCount; i++)
        {
            ref var a = ref _commands[i];
            ref var b = ref other._commands[i];
            if (a.isClip != b.isClip || a.first != b.first || a.count != b.count || a.clip != b.clip || !ReferenceEquals(a.texture, b.texture)) return false;
        }
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(other._vertices.AsSpan(0, _vertexCount)));
    }

    void Push(in Command c)
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[CommandCount++] = c;
    }
}
