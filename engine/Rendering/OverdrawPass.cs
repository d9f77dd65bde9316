using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Holds a frame's drawing back until its end, then hands it to the backend without what nobody
/// would see: the parts of straight quads outside the screen or their clip (cut, with the texture
/// coordinates moved along), anything wholly outside them, and anything wholly under an opaque
/// straight quad drawn later. Each call reaches the backend as the layer made it (minus what was
/// cut), in order, so a backend sees the same kind of call it always did.
/// </summary>
internal sealed class OverdrawPass
{
    struct Call
    {
        public Texture? texture;
        public int first, count;
        // its rectangles and triangles, in _groups
        public int groupFirst, groupCount;
        public bool isClip;
        public PixelRect? clip;
        // what the call may show: the screen, within the clip in force (x0, y0, x1, y1)
        public float vx0, vy0, vx1, vy1;
    }

    struct Box { public float x0, y0, x1, y1; }

    // opaque quads seen so far from the top; a few large ones cover what matters (panels, backgrounds)
    const int MaxOccluders = 16;

    Vertex[] _vertices = new Vertex[4096];
    // each group: its first vertex, times two, plus one for a straight quad (else a lone triangle)
    int[] _groups = new int[1024];
    bool[] _hidden = new bool[1024];
    int _groupCount;
    Vertex[] _out = new Vertex[1024];
    Call[] _calls = new Call[256];
    readonly Box[] _occluders = new Box[MaxOccluders];
    int _vertexCount, _callCount, _occluderCount;
    int _width, _height;

    /// <summary>Cut and skip what is hidden (on), or pass everything on as drawn (off, to compare).</summary>
    public bool enabled = true;
    /// <summary>Area of the last frame's triangles over the screen's, as the layers drew them.</summary>
    public double fillBefore { get; private set; }
    /// <summary>The same after cutting and skipping: what the backend was given.</summary>
    public double fillAfter { get; private set; }

    public void Begin(int width, int height)
    {
        _width = width; _height = height;
        _vertexCount = _callCount = _groupCount = 0;
    }

    public void Add(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 3) return;
        if (_vertexCount + vertices.Length > _vertices.Length)
        {
            int size = Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length);
            Array.Resize(ref _vertices, size);
        }
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        int count = vertices.Length - vertices.Length % 3, end = _vertexCount + count, groupFirst = _groupCount;
        for (int v = _vertexCount; v < end;)
        {
            bool quad = IsStraightQuad(v, end);
            if (_groupCount == _groups.Length) { Array.Resize(ref _groups, _groups.Length * 2); Array.Resize(ref _hidden, _groups.Length); }
            _groups[_groupCount++] = v * 2 + (quad ? 1 : 0);
            v += quad ? 6 : 3;
        }
        Push(new Call { texture = texture, first = _vertexCount, count = count, groupFirst = groupFirst, groupCount = _groupCount - groupFirst });
        _vertexCount += vertices.Length;
    }

    public void AddClip(PixelRect? clip) => Push(new Call { isClip = true, clip = clip });

    void Push(in Call c)
    {
        if (_callCount == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        _calls[_callCount++] = c;
    }

    /// <summary>Sends the frame to the backend.</summary>
    public void End(IRenderBackend backend)
    {
        VisibleAreas();
        Array.Clear(_hidden, 0, _groupCount);
        if (enabled) FindHidden();
        double before = 0, after = 0;
        for (int i = 0; i < _callCount; i++)
        {
            ref var c = ref _calls[i];
            if (c.isClip) { backend.SetClip(c.clip); continue; }
            if (_out.Length < c.count) _out = new Vertex[Math.Max(_out.Length * 2, c.count)];
            int n = 0;
            for (int g = c.groupFirst; g < c.groupFirst + c.groupCount; g++)
            {
                int v = _groups[g] >> 1;
                bool quad = (_groups[g] & 1) != 0;
                int size = quad ? 6 : 3;
                before += Area(_vertices.AsSpan(v, size));
                if (!enabled) { _vertices.AsSpan(v, size).CopyTo(_out.AsSpan(n)); n += size; }
                else if (!_hidden[g])
                {
                    _vertices.AsSpan(v, size).CopyTo(_out.AsSpan(n));
                    if (!quad || Cut(_out.AsSpan(n, 6), c)) n += size;
                }
            }
            if (n == 0) continue;
            after += Area(_out.AsSpan(0, n));
            backend.DrawTriangles(c.texture, _out.AsSpan(0, n));
        }
        double screen = Math.Max(1.0, (double)_width * _height);
        fillBefore = before / screen;
        fillAfter = after / screen;
    }

    void VisibleAreas()
    {
        float cx0 = 0, cy0 = 0, cx1 = _width, cy1 = _height;
        for (int i = 0; i < _callCount; i++)
        {
            ref var c = ref _calls[i];
            if (c.isClip)
            {
                if (c.clip is PixelRect r)
                {
                    cx0 = Math.Max(0, r.X); cy0 = Math.Max(0, r.Y);
                    cx1 = Math.Min(_width, r.X + r.Width); cy1 = Math.Min(_height, r.Y + r.Height);
                }
                else { cx0 = 0; cy0 = 0; cx1 = _width; cy1 = _height; }
                continue;
            }
            c.vx0 = cx0; c.vy0 = cy0; c.vx1 = cx1; c.vy1 = cy1;
        }
    }

    // From the top down: what lies outside what its call may show, or under an opaque quad drawn later.
    void FindHidden()
    {
        _occluderCount = 0;
        for (int i = _callCount - 1; i >= 0; i--)
        {
            ref var c = ref _calls[i];
            if (c.isClip) continue;
            bool solid = c.texture == null || (c.texture.opaque && !c.texture.released);
            // the groups of one call, last first (a later group draws over an earlier one)
            for (int g = c.groupFirst + c.groupCount - 1; g >= c.groupFirst; g--)
            {
                int v = _groups[g] >> 1;
                bool quad = (_groups[g] & 1) != 0;
                var b = Bounds(v, quad ? 6 : 3);
                b.x0 = Math.Max(b.x0, c.vx0); b.y0 = Math.Max(b.y0, c.vy0);
                b.x1 = Math.Min(b.x1, c.vx1); b.y1 = Math.Min(b.y1, c.vy1);
                if (b.x0 >= b.x1 || b.y0 >= b.y1 || Covered(b)) { _hidden[g] = true; continue; }
                if (quad && solid && _vertices[v].color.a >= 1f) AddOccluder(b);
            }
        }
    }

    bool Covered(in Box b)
    {
        for (int i = 0; i < _occluderCount; i++)
        {
            ref var o = ref _occluders[i];
            if (b.x0 >= o.x0 && b.y0 >= o.y0 && b.x1 <= o.x1 && b.y1 <= o.y1) return true;
        }
        return false;
    }

    void AddOccluder(in Box b)
    {
        float area = (b.x1 - b.x0) * (b.y1 - b.y0);
        if (_occluderCount < MaxOccluders) { _occluders[_occluderCount++] = b; return; }
        int smallest = 0;
        float least = float.MaxValue;
        for (int i = 0; i < _occluderCount; i++)
        {
            ref var o = ref _occluders[i];
            float a = (o.x1 - o.x0) * (o.y1 - o.y0);
            if (a < least) { least = a; smallest = i; }
        }
        if (area > least) _occluders[smallest] = b;
    }

    Box Bounds(int v, int n)
    {
        var b = new Box { x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue };
        for (int i = v; i < v + n; i++)
        {
            var p = _vertices[i].position;
            b.x0 = MathF.Min(b.x0, p.X); b.y0 = MathF.Min(b.y0, p.Y);
            b.x1 = MathF.Max(b.x1, p.X); b.y1 = MathF.Max(b.y1, p.Y);
        }
        return b;
    }

    /// <summary>
    /// Six vertices in the order the layers write a rectangle (top-left, bottom-left, bottom-right,
    /// top-left, bottom-right, top-right), with edges on the screen's axes, the texture mapped
    /// straight onto it and one colour.
    /// </summary>
    bool IsStraightQuad(int v, int end)
    {
        if (v + 6 > end) return false;
        ref var tl = ref _vertices[v];
        ref var bl = ref _vertices[v + 1];
        ref var br = ref _vertices[v + 2];
        ref var tr = ref _vertices[v + 5];
        ref var tl2 = ref _vertices[v + 3];
        ref var br2 = ref _vertices[v + 4];
        return tl2.position == tl.position && tl2.uv == tl.uv && br2.position == br.position && br2.uv == br.uv
            && bl.position.X == tl.position.X && tr.position.X == br.position.X && bl.position.Y == br.position.Y && tr.position.Y == tl.position.Y
            && bl.uv.X == tl.uv.X && tr.uv.X == br.uv.X && bl.uv.Y == br.uv.Y && tr.uv.Y == tl.uv.Y
            && tl.color == bl.color && tl.color == br.color && tl.color == tr.color && tl2.color == tl.color && br2.color == tl.color;
    }

    /// <summary>Cuts a straight quad to what its call may show; false when nothing is left.</summary>
    static bool Cut(Span<Vertex> q, in Call c)
    {
        // side a: the top-left vertex's edge; side b: the bottom-right one's (either may be the larger
        // coordinate when the picture is mirrored)
        float xa = q[0].position.X, xb = q[2].position.X, ya = q[0].position.Y, yb = q[1].position.Y;
        if (!CutAxis(xa, xb, c.vx0, c.vx1, q[0].uv.X, q[2].uv.X, out var nxa, out var nxb, out var ua, out var ub)) return false;
        if (!CutAxis(ya, yb, c.vy0, c.vy1, q[0].uv.Y, q[1].uv.Y, out var nya, out var nyb, out var va, out var vb)) return false;
        q[0].position = q[3].position = new(nxa, nya);
        q[0].uv = q[3].uv = new(ua, va);
        q[1].position = new(nxa, nyb); q[1].uv = new(ua, vb);
        q[2].position = q[4].position = new(nxb, nyb);
        q[2].uv = q[4].uv = new(ub, vb);
        q[5].position = new(nxb, nya); q[5].uv = new(ub, va);
        return true;
    }

    static bool CutAxis(float a, float b, float lo, float hi, float ta, float tb, out float na, out float nb, out float nta, out float ntb)
    {
        na = a; nb = b; nta = ta; ntb = tb;
        float min = MathF.Min(a, b), max = MathF.Max(a, b);
        float cmin = MathF.Max(min, lo), cmax = MathF.Min(max, hi);
        if (cmin >= cmax) return false;
        // untouched edges keep their exact values, so an unclipped quad is drawn as it was
        if (cmin == min && cmax == max) return true;
        float span = b - a;
        if (a <= b) { na = cmin; nb = cmax; }
        else { na = cmax; nb = cmin; }
        nta = ta + (na - a) / span * (tb - ta);
        ntb = ta + (nb - a) / span * (tb - ta);
        return true;
    }

    static double Area(ReadOnlySpan<Vertex> v)
    {
        double area = 0;
        for (int i = 0; i + 3 <= v.Length; i += 3)
        {
            var a = v[i].position; var b = v[i + 1].position; var d = v[i + 2].position;
            area += Math.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5;
        }
        return area;
    }
}
