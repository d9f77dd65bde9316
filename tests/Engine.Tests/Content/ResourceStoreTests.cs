/*
 * Checks how the resource store turns paths into text, bytes, sprites and templates, and what it
 * does when it can't. The tests share a pattern: ask the store of a fresh TestHost for fixture
 * content, then compare the result and the errors that host gathered. Paths leading out of the
 * content folder and unreadable files give null or an empty array plus an error, while missing
 * files give null silently. The sprite tests also follow the cache, from the first load through a
 * change of scale to unloading, where old textures are released only once a frame has been
 * stepped.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so the cache and the error list
    /// start empty every time.
    /// </summary>
    readonly TestHost _t = new();
    ResourceStore R => _t.Resources;
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The cases mix parent steps, rooted paths, backslashes, a drive letter and a null character.
    /// The one through "../../content" climbs out and comes back in, and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("text/../../content/text/hello")]
    [InlineData("..\\..\\etc\\passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("text/hello\0.txt")]
    public void A_path_that_leaves_the_content_folder_is_refused_with_an_error(string path)
    {
        Assert.Null(R.LoadText(path));
        Assert.Null(R.LoadBytes(path));
        Assert.Null(R.LoadSprite(path));
        Assert.Null(R.LoadTemplate(path));
        Assert.Empty(R.LoadAllSprites(path));
        // One error for each of the five calls above: a refusal is reported by whichever load
        // method meets it.
        Assert.Equal(5, _t.Errors.Count(e => e.StartsWith("Resources: ")));
    }

    [Fact]
    public void Symbolic_links_that_lead_outside_are_refused_and_links_inside_are_followed()
    {
        using var root = new TempDir();
        var content = Directory.CreateDirectory(Path.Combine(root.Path, "content")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(root.Path, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(content, "real.txt"), "real");
        Directory.CreateDirectory(Path.Combine(content, "inner"));
        File.CreateSymbolicLink(Path.Combine(content, "file-link.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content, "dir-link"), outside);
        // The target counts from the link's own folder, content/inner, so "../.." is the temp root
        // and inner/up/outside/secret leads to the secret file.
        Directory.CreateSymbolicLink(Path.Combine(content, "inner", "up"), "../.."); // relative, leads above content
        File.CreateSymbolicLink(Path.Combine(content, "alias.txt"), "real.txt");
        // A second store on its own folder, but reporting to the fixture's host, so its refusals
        // appear in _t.Errors.
        var store = new ResourceStore(content, _t.Host);

        Assert.Null(store.LoadText("file-link"));
        // Here the last part of the path is an ordinary file and the link is one of its parents,
        // so checking the file alone would not be enough.
        Assert.Null(store.LoadText("dir-link/secret"));
        Assert.Null(store.LoadBytes("dir-link/secret.txt"));
        Assert.Null(store.LoadText("inner/up/outside/secret"));
        Assert.Equal(4, _t.Errors.Count(e => e.Contains("leaves the content folder")));
        Assert.Equal("real", store.LoadText("alias"));
    }

    [Fact]
    public void Text_and_bytes_load_by_path_with_or_without_extension()
    {
        Assert.Equal("héllo\n", R.LoadText("text/hello"));
        Assert.Equal("{\"k\": 1}", R.LoadText("text/config"));
        Assert.Null(R.LoadText("text/missing"));
        var png = File.ReadAllBytes(Path.Combine(Fixtures.Content, "art", "dot.png"));
        // Asked for with and without its extension, the picture gives the file's bytes unchanged
        // and not decoded.
        Assert.Equal(png, R.LoadBytes("art/dot.png"));
        Assert.Equal(png, R.LoadBytes("art/dot"));
        Assert.Empty(_t.Errors); // missing is not an error
    }

    [Fact]
    public void A_vector_sprite_is_trimmed_to_its_opaque_pixels_and_keeps_its_placement()
    {
        // a 10×10 square at (60, 20) on a 100×100 canvas (y down); the canvas centre is the pivot
        var s = R.LoadSprite("art/square")!;
        // At scale 1 a canvas pixel is a hundredth of a unit, so the 12 trimmed pixels (10 plus a
        // margin of 1 on both sides) make 0.12 units.
        Assert.Equal(100, s.pixelsPerUnit);
        // trimmed to the square plus one pixel of margin on each side
        Assert.Equal(12, s.texture.width);
        Assert.Equal(12, s.texture.height);
        Assert.Equal(new Vector2(0.12f, 0.12f), s.worldSize);
        // the square's centre (65, 25) sits 0.15 right of and 0.25 above the canvas centre
        var b = s.localBounds;
        // (65 - 50) / 100 gives 0.15. The vertical axis flips, as the canvas runs down and the
        // world up: (50 - 25) / 100 gives 0.25.
        Assert.Equal(0.15f, b.center.X, 4);
        Assert.Equal(0.25f, b.center.Y, 4);
        // The corner lies in the transparent margin, and (6, 6) lies inside the square, which
        // covers pixels 1 to 10.
        Assert.Equal(0, s.texture.AlphaAt(0, 0));
        Assert.Equal(255, s.texture.AlphaAt(6, 6));
        Assert.Same(s, R.LoadSprite("art/square")); // cached
    }

    [Fact]
    public void A_vector_sprite_is_rasterised_at_the_store_scale_with_the_same_world_size()
    {
        // Set before the first load, since a sprite that is already cached comes back as it was
        // made.
        R.RasterScale = 2;
        var s = R.LoadSprite("art/square")!;
        Assert.Equal(200, s.pixelsPerUnit);
        // The square doubles to 20 pixels but the margin stays at one pixel per side, giving 22.
        Assert.InRange(s.texture.width, 22, 22);
        Assert.Equal(0.15f, s.localBounds.center.X, 2);
    }

    [Fact]
    public void After_a_scale_change_vector_pictures_are_made_again_at_the_new_scale_and_their_old_pixels_are_freed()
    {
        var square = R.LoadSprite("art/square")!;
        var dot = R.LoadSprite("art/dot")!;
        // A deferred sprite has not been made yet, so the rescale below has nothing of it to redo.
        var later = R.LoadSpriteDeferred("art/set/a")!;
        var oldTexture = square.texture;
        var size = square.worldSize;
        int dotWidth = dot.texture.width;

        // Counts the pictures made again: only the square, since the dot is a bitmap and the
        // deferred one is not made yet.
        Assert.Equal(1, R.Rescale(2, 0));
        // as sharp as a start at scale 2 makes it
        Assert.Equal((200f, 22), (square.pixelsPerUnit, square.texture.width));
        // Compared to one decimal because the fixed margin weighs less at the higher scale: 12 /
        // 100 is 0.12, but 22 / 200 is 0.11.
        Assert.Equal(size.X, square.worldSize.X, 1);
        // The Sprite object stays the same and gets a new texture, so whatever already refers to
        // the sprite shows the sharper picture.
        Assert.NotSame(oldTexture, square.texture);
        // a bitmap has one size whatever the scale; a picture first made after the change is made at the new scale
        Assert.Equal(dotWidth, dot.texture.width);
        Assert.Equal(200, later.pixelsPerUnit);
        // The old texture is let go when a frame runs, not inside Rescale.
        _t.Step();
        Assert.True(oldTexture.released, "the picture made at the old scale was not freed");
        // Asking for the scale already in force makes nothing again.
        Assert.Equal(0, R.Rescale(2, 0));
    }

    [Fact]
    public void A_bitmap_sprite_is_centred_at_100_pixels_per_unit()
    {
        var s = R.LoadSprite("art/dot")!;
        Assert.Equal((4, 2), (s.texture.width, s.texture.height));
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        // 4 and 2 pixels at 100 per unit.
        Assert.Equal(new Vector2(0.04f, 0.02f), s.worldSize);
        Assert.Equal(255, s.texture.AlphaAt(0, 0)); // top row opaque
        Assert.Equal(0, s.texture.AlphaAt(0, 1));

        // Decoding from bytes needs no store and gives the same size; bytes that are no picture
        // give null and not an exception.
        var decoded = ResourceStore.DecodeSprite(File.ReadAllBytes(Path.Combine(Fixtures.Content, "art", "dot.png")), "dot")!;
        Assert.Equal((4, 2), (decoded.texture.width, decoded.texture.height));
        Assert.Null(ResourceStore.DecodeSprite("not a picture"u8.ToArray(), "junk"));
    }

    [Fact]
    public void LoadAllSprites_gives_every_picture_of_a_folder_by_name()
    {
        Assert.Equal(new[] { "a", "b", "c" }, R.LoadAllSprites("art/set").Select(s => s.name));
        // A path that names a single picture gives just that one, and a folder that doesn't exist
        // gives an empty array.
        Assert.Equal(new[] { "square" }, R.LoadAllSprites("art/square").Select(s => s.name));
        Assert.Empty(R.LoadAllSprites("art/none"));
    }

    /// <summary>
    /// Keeps a sprite in a private field with no renderer involved, so UnloadUnused has to look
    /// into the fields of components to see that it is in use.
    /// </summary>
    sealed class HoldsPrivately : Component
    {
        Sprite? _kept;
        public void Keep(Sprite s) => _kept = s;
        public Sprite? Kept => _kept;
    }

    [Fact]
    public void UnloadUnused_frees_sprites_nobody_uses_and_keeps_the_rest()
    {
        // A local variable doesn't count as a use: this sprite is freed although the test still
        // holds it.
        var unused = R.LoadSprite("art/square")!;
        var shown = R.LoadSprite("art/dot")!;
        var onInactive = R.LoadSprite("art/set/a")!;
        var privately = R.LoadSprite("art/set/b")!;
        var o = _t.Scene.CreateObject("shown");
        o.AddComponent<SpriteRenderer>().sprite = shown;
        var off = _t.Scene.CreateObject("off");
        off.AddComponent<SpriteRenderer>().sprite = onInactive;
        off.SetActive(false);
        o.AddComponent<HoldsPrivately>().Keep(privately);

        // Only the square goes. The others are held by a renderer, by a renderer on an inactive
        // object and by a private field.
        Assert.Equal(1, R.UnloadUnused());
        _t.Step(); // textures are released at the next drawn frame
        Assert.True(unused.texture.released);
        Assert.False(shown.texture.released || onInactive.texture.released || privately.texture.released);
        Assert.Same(shown, R.LoadSprite("art/dot"));
        // Unloading also dropped the cache entry, so the next load makes a new sprite and doesn't
        // hand back the one whose texture was released.
        var again = R.LoadSprite("art/square")!;
        Assert.NotSame(unused, again);
        Assert.False(again.texture.released);

        // No frame is stepped between this and the unload, so the sprites of a destroyed object
        // count as unused straight away.
        SceneObject.Destroy(o);
        Assert.Equal(3, R.UnloadUnused()); // dot, b and the reloaded square; a stays with the inactive object
        Assert.Equal(1, R.CachedSpriteCount);
    }

    [Fact]
    public void A_broken_template_asked_for_at_run_time_is_logged_with_its_place_and_answers_null()
    {
        Assert.Null(R.LoadTemplate("bad/tpl_broken"));
        var error = Assert.Single(_t.Errors);
        // The message carries the file and the line number, here 4, so that whoever edits the
        // template can find the fault.
        Assert.Contains(Path.Combine("bad", "tpl_broken.yaml") + ":4: unknown component type 'Nonexistent'", error);
        Assert.Null(R.LoadTemplate("templates/none"));
        Assert.Single(_t.Errors); // a missing template is no fault of a file
    }

    [Theory]
    [InlineData("broken/truncated")]
    [InlineData("broken/garbage")]
    [InlineData("broken/text")]
    [InlineData("broken/meta")]
    public void A_picture_that_cannot_be_read_is_logged_and_answers_null(string path)
    {
        Assert.Null(R.LoadSprite(path));
        Assert.Contains(_t.Errors, e => e.Contains($"sprite '{path}' could not be loaded"));
        // Loading the whole folder skips the unreadable pictures and gives an empty array without
        // throwing.
        Assert.Empty(R.LoadAllSprites("broken"));
    }
}
