using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>A frame's new pictures reach a backend that takes them early one by one, as each is made.</summary>
// live heap bytes are the process's: run beside nothing else
[Collection(nameof(MemorySettleTests))]
public sealed class PicturesHandedOverTests
{
    const int MB = 1 << 20;

    /// <summary>Takes each picture as the real window backend does (its own copy, then the colours dropped) and notes the live heap then.</summary>
    sealed class TakingBackend : IRenderBackend, IUploadsAhead
    {
        public readonly List<(string name, long live)> taken = new();
        public readonly List<string> drawn = new();
        public void UploadAhead(Texture t)
        {
            taken.Add((t.name, GC.GetTotalMemory(forceFullCollection: true)));
            if (t.dropPixelsAfterUpload) t.DropCpuPixels();
        }
        public void BeginFrame(int width, int height, Color clear) => drawn.Clear();
        public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices) { if (texture != null) drawn.Add(texture.name); }
        public void SetClip(PixelRect? clip) { }
        public void EndFrame() { }
        public void ReleaseTexture(Texture texture) { }
        public byte[]? ReadPixels(out int width, out int height) { width = height = 0; return null; }
        public void Dispose() { }
    }

    [Fact]
    public void Six_big_new_pictures_are_taken_as_each_is_made_so_their_colours_never_all_wait_at_once_and_all_are_drawn()
    {
        var backend = new TakingBackend();
        using var t = new TestHost(backends: HeadlessBackend.Create(new Engine.Services.DeviceInfo { screenWidth = 200, screenHeight = 200 }, backend));
        var cam = t.Scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().orthographicSize = 5;
        const int N = 6, Side = 2048; // 16 MB of colours each
        for (int i = 0; i < N; i++)
        {
            int k = i;
            // made one after another in time (as a character's pictures of different sizes are), each 16 MB
            var s = new Sprite("big" + k, () =>
            {
                Thread.Sleep(80 * k);
                var px = new byte[Side * Side * 4];
                for (int p = 3; p < px.Length; p += 4096) px[p] = 255;
                return new SpriteData(new Texture("big" + k, Side, Side, px) { dropPixelsAfterUpload = true }, new Rect(0, 0, Side, Side), new Vector2(0.5f, 0.5f), Side);
            });
            t.Scene.CreateObject("shown" + k).AddComponent<SpriteRenderer>().sprite = s;
        }
        var floor = GC.GetTotalMemory(forceFullCollection: true);
        t.Step();
        Assert.Equal(N, backend.taken.Count);
        var most = backend.taken.Max(x => x.live) - floor;
        // handed over only once all are made, the first would meet all six (96 MB) alive
        Assert.True(most < 3L * Side * Side * 4, $"{most / MB} MB of colours alive at a hand-over");
        Assert.Equal(Enumerable.Range(0, N).Select(i => "big" + i).Order(), backend.drawn.Order());
    }
}
