/*
 * Checks the triangles that UI images hand to the renderer. A test builds a `UiHost`, configures
 * images, runs frames and then reads the recorded draws, found by texture through `DrawOf` or by
 * vertex colour where there is no sprite. Expected positions are pixels on a 1080 × 1920 screen,
 * so an image placed at zero is centred on (540, 960). Changes made after a run show up in the
 * draws only once `Frames` has been called again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UI.Tests;

public class ImageTests
{
    /// <summary>
    /// The texture is exactly as large as the sprite's rectangle, so texture coordinates run from 0
    /// to 1 across it. In `border`, X is the left margin and Z the right one, in texture pixels.
    /// </summary>
    static Sprite MakeSprite(int w, int h, Vector4 border = default) =>
        new("s", Texture.Solid("s", w, h, Color.white), new Rect(0, 0, w, h), new Vector2(.5f, .5f), 100, border);

    /// <summary>
    /// Runs the frames itself, so set the image up before calling. `Last` throws when nothing was
    /// drawn with the sprite's texture, which fails the test as well.
    /// </summary>
    static Engine.Platform.Vertex[] DrawOf(UiHost ui, Image img)
    {
        ui.Frames();
        var tex = img.sprite?.texture;
        return ui.renderer.draws.Last(d => d.texture == tex).vertices;
    }

    [Theory]
    // method, origin, amount, expected share of the rectangle's area
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.3f, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 1f, 1f)]
    public void Filled_images_cover_their_fill_share(Image.FillMethod method, int origin, float amount, float share)
    {
        using var ui = new UiHost();
        var img = ui.ImageAt("Bar", null, Vector2.Zero, new Vector2(400, 200));
        img.sprite = MakeSprite(40, 20);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var v = DrawOf(ui, img);
        // A quarter turn from an axis covers one quadrant, 200 × 100 = 20000 of 80000. Radial
        // shares match area shares only at such angles: an amount of 0.1 would not cover a tenth
        // of this oblong.
        Assert.Equal(400 * 200 * share, RecordingRenderer.Area(v), 0);
    }

    [Fact]
    public void A_horizontal_fill_from_the_left_keeps_the_left_part_and_its_texture()
    {
        using var ui = new UiHost();
        var img = ui.ImageAt("Bar", null, Vector2.Zero, new Vector2(400, 200));
        img.sprite = MakeSprite(40, 20);
        img.type = Image.Type.Filled;
        img.fillAmount = 0.5f;
        var v = DrawOf(ui, img);
        // The full image spans 340 to 740, so half of it ends at 540. The largest u of 0.5 shows
        // that the picture is cut there, not squeezed into the smaller shape.
        Assert.Equal(340, v.Min(x => x.position.X), 2);
        Assert.Equal(540, v.Max(x => x.position.X), 2);
        Assert.Equal(0.5f, v.Max(x => x.uv.X), 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_at_their_size_and_stretches_the_middle()
    {
        using var ui = new UiHost();
        var img = ui.ImageAt("Panel", null, Vector2.Zero, new Vector2(600, 300));
        img.sprite = MakeSprite(100, 100, new Vector4(20, 10, 30, 40));
        img.type = Image.Type.Sliced;
        var v = DrawOf(ui, img);
        Assert.Equal(54, v.Length); // nine quads
        Assert.Equal(600 * 300, RecordingRenderer.Area(v), 0);
        var xs = v.Select(x => x.position.X).Distinct().OrderBy(x => x).ToArray();
        // The image spans 240 to 840; the margins give 240 + 20 and 840 - 30. In the texture the
        // same cuts lie at 20/100 and (100 - 30)/100.
        Assert.Equal(new float[] { 240, 260, 810, 840 }, xs);
        var us = v.Select(x => x.uv.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { 0, 0.2f, 0.7f, 1 }, us);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_and_no_sprite_draws_a_plain_colour()
    {
        using var ui = new UiHost();
        var img = ui.ImageAt("Pic", null, Vector2.Zero, new Vector2(400, 400));
        img.sprite = MakeSprite(200, 100);
        img.preserveAspect = true;
        // The 200 × 100 picture can grow by 2 in width and 4 in height; the smaller factor wins,
        // giving 400 × 200 around the central pivot.
        var r = img.GetDrawingRect();
        Assert.Equal(new Rect(-200, -100, 400, 200), r);
        var v = DrawOf(ui, img);
        Assert.Equal(400 * 200, RecordingRenderer.Area(v), 0);

        var plain = ui.ImageAt("Plain", null, new Vector2(0, 500), new Vector2(100, 50));
        plain.color = new Color(0, 1, 0, 1);
        ui.Frames();
        // Without a sprite there is no texture to search by, so the green of the first vertex
        // identifies the draw.
        var d = ui.renderer.draws.Single(x => x.texture == null && x.vertices[0].color == new Color(0, 1, 0, 1));
        Assert.Equal(5000, RecordingRenderer.Area(d.vertices), 0);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_inactive_branches_are_not_drawn()
    {
        using var ui = new UiHost();
        var parent = ui.ImageAt("Parent", null, Vector2.Zero, new Vector2(400, 400));
        parent.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var child = ui.ImageAt("Child", parent.transform, Vector2.Zero, new Vector2(100, 100));
        child.color = new Color(1, 1, 1, 0.5f);
        child.sprite = MakeSprite(10, 10);
        var v = DrawOf(ui, child);
        // The group sits on the parent yet reaches the child: 0.5 from the group times 0.5 from
        // the child's own colour.
        Assert.Equal(0.25f, v[0].color.a, 4);
        parent.sceneObject.SetActive(false);
        ui.Frames();
        Assert.DoesNotContain(ui.renderer.draws, d => d.texture == child.sprite.texture);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation()
    {
        using var ui = new UiHost();
        var a = ui.ImageAt("A", null, Vector2.Zero, new Vector2(10, 10));
        a.sprite = MakeSprite(1, 1);
        var second = ui.host.Scene.CreateObject("Second");
        RectTransform.Ensure(second);
        var c2 = second.AddComponent<Canvas>();
        var b = ui.ImageAt("B", second.transform, Vector2.Zero, new Vector2(10, 10));
        b.sprite = MakeSprite(1, 1);
        ui.Frames();
        int Index(Image i) => ui.renderer.draws.FindIndex(d => d.texture == i.sprite!.texture);
        Assert.True(Index(a) < Index(b));
        // Only the second canvas gets an explicit order; the negative value moves it beneath the
        // first, although it was created later.
        c2.sortingOrder = -5;
        ui.Frames();
        Assert.True(Index(b) < Index(a));
    }
}
