using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

// The benchmark's yardstick: the last frame's draw list drawn with the library's own texture calls,
// one call per picture, with none of the engine's work in between.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Draws the last frame's list again with plain library calls and shows it.</summary>
    public void DrawLastFrameRaw()
    {
        if (!_hasFrame) return;
        BeginDrawing();
        ClearBackground(ToRl(_clear));
        for (int i = 0; i < _list.CommandCount; i++)
        {
            ref var c = ref _list[i];
            if (c.isClip)
            {
                EndScissorMode();
                if (c.clip is PixelRect r) BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                continue;
            }
            Texture2D tex = default;
            GpuTexture? gpu = null;
            bool textured = c.texture != null && _textures.TryGetValue(c.texture, out gpu) && (tex = gpu.texture).Id != 0;
            for (int v = c.first; v + 6 <= c.first + c.count; v += 6)
            {
                ref var tl = ref _list.VertexAt(v);
                ref var br = ref _list.VertexAt(v + 2);
                var tint = new Raylib_cs.Color(ToByte(tl.color.r), ToByte(tl.color.g), ToByte(tl.color.b), ToByte(tl.color.a));
                var dst = new Rectangle(tl.position.X, tl.position.Y, br.position.X - tl.position.X, br.position.Y - tl.position.Y);
                if (textured)
                {
                    // in the picture's own pixels, placed where it sits in a shared page
                    float u0 = gpu!.ou + tl.uv.X * gpu.su, v0 = gpu.ov + tl.uv.Y * gpu.sv;
                    float u1 = gpu.ou + br.uv.X * gpu.su, v1 = gpu.ov + br.uv.Y * gpu.sv;
                    var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
                    DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0, tint);
                }
                else DrawRectangleRec(dst, tint);
            }
        }
        EndScissorMode();
        EndDrawing();
    }
}
