using System.Numerics;
using Engine.Services;
using Engine.Rendering;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Immediate-mode drawing of boxes, labels and buttons over everything else, for developer tools.
/// Rectangles are screen pixels with the origin at the TOP-left (y grows downwards), as in other
/// immediate-mode interfaces. Calls made during a frame are drawn at the end of that frame;
/// registered clients are asked for theirs during the pass.
/// </summary>
public static class ImmediateGui
{
    [ThreadStatic] static GuiSkin? t_skin;
    /// <summary>The styles used when a call names none; one per thread, replaceable.</summary>
    public static GuiSkin skin { get => t_skin ??= new GuiSkin(); set => t_skin = value; }

    static Pass P => UiWorld.Current.immediate;

    /// <summary>Asks <paramref name="client"/> for its drawing every frame; registering twice does nothing.</summary>
    public static void Register(IImmediateGuiClient client) { if (!P.clients.Contains(client)) P.clients.Add(client); }
    /// <summary>Stops asking <paramref name="client"/>; safe when no host is current.</summary>
    public static void Unregister(IImmediateGuiClient client) => UiWorld.CurrentOrNull?.immediate.clients.Remove(client);

    /// <summary>Fills <paramref name="r"/> (screen pixels, origin top-left) with a colour this frame.</summary>
    public static void Box(Rect r, Color color) => P.Add(new Command { rect = r, fill = color });
    /// <summary>Draws a box with text this frame, in <paramref name="style"/> or the skin's box style.</summary>
    public static void Box(Rect r, string? text, GuiStyle? style = null)
    {
        style ??= skin.box;
        P.Add(new Command { rect = r, fill = style.background, text = text, style = style });
    }

    /// <summary>Draws text this frame, in <paramref name="style"/> or the skin's label style.</summary>
    public static void Label(Rect r, string? text, GuiStyle? style = null)
    {
        style ??= skin.label;
        P.Add(new Command { rect = r, fill = style.background, text = text, style = style });
    }

    /// <summary>Draws text of <paramref name="size"/> pixels in <paramref name="color"/> this frame, without background.</summary>
    public static void Label(Rect r, string? text, float size, Color color)
    {
        P.Add(new Command { rect = r, fill = Color.clear, text = text, size = size, color = color, style = skin.label });
    }

    /// <summary>Draws a button; true in the frame a press that began on it is released on it.</summary>
    public static bool Button(Rect r, string? text, GuiStyle? style = null)
    {
        style ??= skin.button;
        P.Add(new Command { rect = r, fill = style.background, text = text, style = style });
        var input = EngineHost.Current.Input;
        var h = Screen.height;
        var p = input.mousePosition;
        var top = new Vector2(p.X, h - p.Y);
        if (input.GetMouseButtonDown(0)) P.pressAt = top;
        return input.GetMouseButtonUp(0) && r.Contains(top) && P.pressAt is Vector2 start && r.Contains(start);
    }

    internal struct Command
    {
        public Rect rect;
        public Color fill;
        public string? text;
        public GuiStyle? style;
        public float size;
        public Color? color;
    }

    internal sealed class Pass : IRenderLayer
    {
        public readonly List<IImmediateGuiClient> clients = new();
        readonly List<Command> _commands = new();
        readonly Dictionary<(string, int, bool), Texture> _labels = new();
        public Vector2? pressAt;
        bool _inPass;

        public int order => int.MaxValue;

        public void Add(Command c) => _commands.Add(c);

        public void Draw(RenderContext ctx)
        {
            if (_inPass) return;
            _inPass = true;
            try
            {
                for (int i = 0; i < clients.Count; i++)
                {
                    try { clients[i].OnGUI(); }
                    catch (Exception ex) { Log.Exception(ex, $"OnGUI of {clients[i]}"); }
                }
                ctx.SetClip(null);
                for (int i = 0; i < _commands.Count; i++) DrawCommand(ctx, _commands[i]);
            }
            finally
            {
                _commands.Clear();
                _inPass = false;
            }
        }

        void DrawCommand(RenderContext ctx, in Command c)
        {
            float h = ctx.height;
            var r = new Rect(c.rect.x, h - c.rect.y - c.rect.height, c.rect.width, c.rect.height);
            if (c.fill.a > 0) ctx.FillRect(r, c.fill);
            if (string.IsNullOrEmpty(c.text)) return;
            var style = c.style ?? skin.label;
            int px = (int)MathF.Round(c.size > 0 ? c.size : style.fontSize > 0 ? style.fontSize : 14);
            var tex = LabelTexture(c.text, px, style.bold);
            if (tex == null) return;
            var pad = style.padding;
            float x0 = r.xMin + pad, x1 = r.xMax - pad, y0 = r.yMin + pad, y1 = r.yMax - pad;
            int col = (int)style.alignment % 3, row = (int)style.alignment / 3;
            float x = col == 0 ? x0 : col == 1 ? (x0 + x1 - tex.width) / 2 : x1 - tex.width;
            float y = row == 0 ? y1 - tex.height : row == 1 ? (y0 + y1 - tex.height) / 2 : y0;
            ctx.DrawRect(new Rect(MathF.Round(x), MathF.Round(y), tex.width, tex.height), tex, new Rect(0, 0, 1, 1), c.color ?? style.textColor);
        }

        Texture? LabelTexture(string text, int px, bool bold)
        {
            if (_labels.TryGetValue((text, px, bold), out var t)) return t;
            if (_labels.Count >= 128)
            {
                foreach (var old in _labels.Values) EngineHost.Current.Render.QueueRelease(old);
                _labels.Clear();
            }
            var layout = TextEngine.Layout(text, px, null, bold);
            int w = Math.Max(1, (int)MathF.Ceiling(layout.width) + 2), hgt = Math.Max(1, (int)MathF.Ceiling(layout.height) + 2);
            using var bmp = new SKBitmap(new SKImageInfo(w, hgt, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                var xs = new float[layout.lines.Count];
                TextEngine.Draw(canvas, layout, px, bold, 1, xs, 1);
            }
            var a = bmp.GetPixelSpan();
            var rgba = new byte[w * hgt * 4];
            for (int y = 0; y < hgt; y++)
                for (int x = 0; x < w; x++)
                {
                    int o = (y * w + x) * 4;
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                    rgba[o + 3] = a[y * bmp.RowBytes + x];
                }
            t = new Texture("Label", w, hgt, rgba);
            _labels[(text, px, bold)] = t;
            return t;
        }
    }
}
