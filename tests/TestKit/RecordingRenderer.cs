/*
 * Buffers a frame's triangle batches and publishes them at EndFrame, so tests read a finished
 * frame. Batches gather in _current after BeginFrame, then replace the contents of draws. While
 * Recording is off, draws keeps the last frame that was recorded.
 */
using Engine;
using Engine.Platform;
using Engine.Rendering;

namespace TestKit;

/// <summary>Keeps the triangles of the last drawn frame.</summary>
public sealed class RecordingRenderer : IRenderBackend
{
    public readonly List<(Texture? texture, Vertex[] vertices)> draws = new();
    readonly List<(Texture?, Vertex[])> _current = new();
    public bool Recording = true;
    public PixelRect? clip;
    public readonly List<PixelRect?> clips = new();

    public void BeginFrame(int width, int height, Color clear) { _current.Clear(); clips.Clear(); }
    /// <summary>
    /// The span cannot outlive the call, so its vertices are copied to an array.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices) { if (Recording) _current.Add((texture, vertices.ToArray())); }
    public void SetClip(PixelRect? c) { clip = c; if (Recording) clips.Add(c); }
    public void EndFrame() { if (!Recording) return; draws.Clear(); draws.AddRange(_current); }
    public void ReleaseTexture(Texture texture) { }
    public byte[]? ReadPixels(out int width, out int height) { width = height = 0; return null; }
    public void Dispose() { }

    /// <summary>Area covered by a draw's triangles, in square pixels.</summary>
    public static float Area(Vertex[] v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p0 = v[i].position; var p1 = v[i + 1].position; var p2 = v[i + 2].position;
            // Half the cross product of two edges, whatever the winding: (0,0), (4,0), (0,3) gives
            // |4*3 - 0*0| / 2 = 6.
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }
}
