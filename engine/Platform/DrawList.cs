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

    /// <summary>Makes this list a copy of <paramref name="other"/>, keeping its own buffers.</summary>
    public void CopyFrom(DrawList other)
    {
        if (_vertices.Length < other._vertexCount) _vertices = new Vertex[other._vertices.Length];
        if (_commands.Length < other.CommandCount) _commands = new Command[other._commands.Length];
        other._vertices.AsSpan(0, other._vertexCount).CopyTo(_vertices);
        other._commands.AsSpan(0, other.CommandCount).CopyTo(_commands);
        _vertexCount = other._vertexCount;
        CommandCount = other.CommandCount;
    }

    /// <summary>
    /// Adds to <paramref name="damage"/> every place where drawing this list can give other pixels than
    /// drawing <paramref name="before"/>: the draws are paired in order (clip changes go with the draws
    /// they apply to); a pair that differs in texture, clip or length counts whole in both lists, one
    /// that differs only in some of its quads counts those quads, and a draw of a texture whose pixels
    /// <paramref name="changed"/> says are new counts whole. Outside the damage both lists draw the same.
    /// </summary>
    public void AddDifferences(DrawList before, Func<Rendering.Texture, bool> changed, DamageRegion damage)
    {
        int i = 0, j = 0;
        PixelRect? clipA = null, clipB = null;
        while (true)
        {
            while (i < CommandCount && _commands[i].isClip) clipA = _commands[i++].clip;
            while (j < before.CommandCount && before._commands[j].isClip) clipB = before._commands[j++].clip;
            bool hasA = i < CommandCount, hasB = j < before.CommandCount;
            if (!hasA && !hasB) return;
            if (hasA && hasB)
            {
                ref var a = ref _commands[i];
                ref var b = ref before._commands[j];
                if (ReferenceEquals(a.texture, b.texture) && clipA == clipB && a.count == b.count && (a.texture == null || !changed(a.texture)))
                {
                    for (int k = 0; k < a.count; k += 6)
                    {
                        int n = Math.Min(6, a.count - k);
                        var va = System.Runtime.InteropServices.MemoryMarshal.AsBytes(_vertices.AsSpan(a.first + k, n));
                        var vb = System.Runtime.InteropServices.MemoryMarshal.AsBytes(before._vertices.AsSpan(b.first + k, n));
                        if (va.SequenceEqual(vb)) continue;
                        AddBounds(a.first + k, n, clipA, damage);
                        before.AddBounds(b.first + k, n, clipB, damage);
                    }
                }
                else
                {
                    AddBounds(a.first, a.count, clipA, damage);
                    before.AddBounds(b.first, b.count, clipB, damage);
                }
                i++; j++;
            }
            else if (hasA) AddBounds(_commands[i].first, _commands[i++].count, clipA, damage);
            else before.AddBounds(before._commands[j].first, before._commands[j++].count, clipB, damage);
        }
    }

    /// <summary>The pixels a run of vertices can touch (a pixel's margin around them), cut to the clip; false when none.</summary>
    public bool Bounds(int first, int count, PixelRect? clip, out PixelRect bounds)
    {
        bounds = default;
        if (count < 3) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int v = first; v < first + count; v++)
        {
            var p = _vertices[v].position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // anything not a plain number could land anywhere
        const float Far = 1 << 24;
        if (!float.IsFinite(x0 + y0 + x1 + y1)) { x0 = y0 = -Far; x1 = y1 = Far; }
        int ix0 = (int)MathF.Floor(Math.Max(x0, -Far)) - 1, iy0 = (int)MathF.Floor(Math.Max(y0, -Far)) - 1;
        int ix1 = (int)MathF.Ceiling(Math.Min(x1, Far)) + 1, iy1 = (int)MathF.Ceiling(Math.Min(y1, Far)) + 1;
        if (clip is PixelRect c)
        {
            ix0 = Math.Max(ix0, c.X); iy0 = Math.Max(iy0, c.Y);
            ix1 = Math.Min(ix1, c.X + c.Width); iy1 = Math.Min(iy1, c.Y + c.Height);
        }
        if (ix1 <= ix0 || iy1 <= iy0) return false;
        bounds = new PixelRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
        return true;
    }

    void AddBounds(int first, int count, PixelRect? clip, DamageRegion damage)
    {
        if (Bounds(first, count, clip, out var r)) damage.Add(r);
    }

    void Push(in Command c)
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[CommandCount++] = c;
    }
}
