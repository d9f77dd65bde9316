/*
 * Follows a sprite's picture through its life: made at the first drawn frame, stored in and read
 * back from a SpriteCache folder, released when over budget and not shown, and made again on
 * demand. Each test has its own TestHost and temporary cache folder. A deferred sprite starts
 * without pixels, and either a Step that draws it or a read of its texture makes them. Cache
 * writes finish after the load returns, so a test calls WaitForWrites before it looks at the files
 * or reads them through another store.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

/// <summary>Pictures made when first drawn, kept on disk between runs, and let go when not shown.</summary>
public sealed class SpriteLoadingTests : IDisposable
{
    readonly TestHost _t = new();
    readonly TempDir _cacheDir = new();
    ResourceStore R => _t.Resources;
    public void Dispose() { _t.Dispose(); _cacheDir.Dispose(); }

    SpriteRenderer Show(Sprite s, string name = "shown")
    {
        // A frame needs a camera before it draws anything. It is added only when there is none, so
        // a test can show several sprites through the same one.
        if (_t.Host.Render.MainCamera == null)
        {
            var cam = _t.Scene.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().orthographicSize = 1;
        }
        var r = _t.Scene.CreateObject(name).AddComponent<SpriteRenderer>();
        r.sprite = s;
        return r;
    }

    [Fact]
    public void A_picture_named_in_a_file_is_made_at_its_first_drawn_frame_not_at_load()
    {
        var s = R.LoadSpriteDeferred("art/square")!;
        var unseen = R.LoadSpriteDeferred("art/dot")!;
        Assert.False(s.isLoaded);
        Show(s);
        // Giving the sprite to a renderer must not load it; only the frame drawn by Step does.
        Assert.False(s.isLoaded);
        _t.Step();
        Assert.True(s.isLoaded);
        Assert.False(unseen.isLoaded);
        // The store keeps one sprite per path, so a direct load returns the object that was
        // deferred earlier.
        Assert.Same(s, R.LoadSprite("art/square"));
        Assert.Equal(12, s.texture.width);
    }

    [Fact]
    public void A_damaged_picture_found_at_its_first_draw_is_logged_and_shows_nothing()
    {
        // The deferred load still returns a sprite, because the file is not decoded until it is
        // drawn. After the failure the sprite holds one clear pixel, so drawing can go on, and a
        // direct load gives null.
        var s = R.LoadSpriteDeferred("broken/garbage")!;
        Show(s);
        _t.Step();
        Assert.Contains(_t.Errors, e => e.Contains("sprite 'broken/garbage' could not be loaded"));
        Assert.Equal((1, 1), (s.texture.width, s.texture.height));
        Assert.Equal(0, s.texture.AlphaAt(0, 0));
        Assert.Null(R.LoadSprite("broken/garbage"));
    }

    [Fact]
    public void A_second_store_reads_the_pixels_from_the_cache_and_a_new_scale_is_a_new_entry()
    {
        var cache = new SpriteCache(_cacheDir.Path);
        R.Cache = cache;
        var first = R.LoadSprite("art/square")!;
        cache.WaitForWrites();
        Assert.Equal((0, 1), (cache.Hits, cache.Misses));

        // A new store has no sprites in memory, so it has to turn to the cache that both stores
        // share.
        var again = new ResourceStore(Fixtures.Content) { Cache = cache };
        var second = again.LoadSprite("art/square")!;
        Assert.Equal(1, cache.Hits);
        Assert.Equal(first.texture.pixels, second.texture.pixels);
        Assert.Equal(first.rect, second.rect);
        Assert.Equal(first.pivot, second.pivot);
        Assert.Equal(first.pixelsPerUnit, second.pixelsPerUnit);

        var larger = new ResourceStore(Fixtures.Content) { Cache = cache, RasterScale = 2 };
        // The square is 12 pixels wide in the first store and 22 here: ten units times the scale,
        // plus a pixel of margin on each side. The scale is part of what identifies an entry, so
        // this is a second miss and not a hit on the smaller picture.
        Assert.Equal(22, larger.LoadSprite("art/square")!.texture.width);
        Assert.Equal(2, cache.Misses);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_a_miss_and_is_written_again(string damage)
    {
        var cache = new SpriteCache(_cacheDir.Path);
        R.Cache = cache;
        var good = R.LoadSprite("art/square")!.texture.pixels!;
        cache.WaitForWrites();
        var file = Assert.Single(Directory.GetFiles(_cacheDir.Path, "*.pic", SearchOption.AllDirectories));
        var bytes = File.ReadAllBytes(file);
        // Cuts the last five bytes, changes the third byte from the end, or leaves nothing at all.
        // The flipped file keeps its length, so a length check alone would accept it.
        if (damage == "truncated") bytes = bytes[..(bytes.Length - 5)];
        else if (damage == "flipped") bytes[^3] ^= 0x5a;
        else bytes = Array.Empty<byte>();
        File.WriteAllBytes(file, bytes);

        var again = new ResourceStore(Fixtures.Content) { Cache = cache };
        Assert.Equal(good, again.LoadSprite("art/square")!.texture.pixels);
        Assert.Equal(0, cache.Hits);
        cache.WaitForWrites();
        // The file name without its extension is the key of the entry, so this shows that the
        // damaged file was replaced under the same name. No temporary file may remain once the
        // writes are done.
        Assert.NotNull(cache.TryRead(Path.GetFileNameWithoutExtension(file)));
        Assert.Empty(Directory.GetFiles(_cacheDir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>The place of a little-endian value in a cache file's first bytes (found by value, wherever the format puts it).</summary>
    static int FindValue(byte[] file, byte[] value)
    {
        // Searches only the head, up to 160 bytes, and takes the first match; Min keeps the span
        // within a shorter file. IndexOf gives -1 when nothing is found, and the assert stops the
        // test before that is used as a position.
        int at = file.AsSpan(0, Math.Min(file.Length, 160)).IndexOf(value);
        Assert.True(at >= 0, "value not found in the file's head");
        return at;
    }

    [Theory]
    [InlineData("pivot")]
    [InlineData("pixels per unit")]
    [InlineData("pixels per unit NaN")]
    [InlineData("width")]
    [InlineData("swapped with another picture's file")]
    public void A_cache_file_changed_in_what_it_says_or_put_in_another_pictures_place_is_a_miss_never_a_wrong_picture(string damage)
    {
        var cache = new SpriteCache(_cacheDir.Path);
        R.Cache = cache;
        var good = R.LoadSprite("art/square")!;
        cache.WaitForWrites();
        // Taken while the square's file is the only one there; after the next load there are two,
        // and their names would not tell which is which.
        var file = Assert.Single(Directory.GetFiles(_cacheDir.Path, "*.pic", SearchOption.AllDirectories));
        R.LoadSprite("art/set/a");
        cache.WaitForWrites();
        var files = Directory.GetFiles(_cacheDir.Path, "*.pic", SearchOption.AllDirectories);
        Assert.Equal(2, files.Length);
        var width = BitConverter.GetBytes(good.texture.width);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "pivot":
                BitConverter.GetBytes(0.9f).CopyTo(bytes, FindValue(bytes, BitConverter.GetBytes(good.pivot.X)));
                break;
            case "pixels per unit":
                BitConverter.GetBytes(good.pixelsPerUnit * 3).CopyTo(bytes, FindValue(bytes, BitConverter.GetBytes(good.pixelsPerUnit)));
                break;
            case "pixels per unit NaN":
                // Comparisons such as less than or greater than are false for NaN, so a check that
                // only looks for values out of range would let it through.
                BitConverter.GetBytes(float.NaN).CopyTo(bytes, FindValue(bytes, BitConverter.GetBytes(good.pixelsPerUnit)));
                break;
            case "width":
                BitConverter.GetBytes(good.texture.width * good.texture.height / 2).CopyTo(bytes, FindValue(bytes, width));
                BitConverter.GetBytes(2).CopyTo(bytes, FindValue(bytes, width) + 4);
                break;
            default:
                // The other picture's file is intact and would pass a check of its own contents.
                // Only the place it lies in is wrong, so an entry has to be tied to the picture it
                // was made for.
                bytes = File.ReadAllBytes(files.Single(f => f != file));
                break;
        }
        File.WriteAllBytes(file, bytes);

        // A new cache object on the same folder starts its counters at zero, so Hits below counts
        // this load alone.
        var again = new ResourceStore(Fixtures.Content) { Cache = new SpriteCache(_cacheDir.Path) };
        var shown = again.LoadSprite("art/square")!;
        Assert.Equal(good.texture.pixels, shown.texture.pixels);
        Assert.Equal((good.rect, good.pivot, good.pixelsPerUnit), (shown.rect, shown.pivot, shown.pixelsPerUnit));
        Assert.Equal(0, again.Cache!.Hits);
        Assert.Single(_t.Log.Lines, l => l.StartsWith("Picture cache: ", StringComparison.Ordinal));
        // made again: the next start reads it back
        again.Cache.WaitForWrites();
        Assert.NotNull(again.Cache.TryRead(Path.GetFileNameWithoutExtension(file)));
    }

    [Fact]
    public void The_cache_folder_follows_XDG_CACHE_HOME()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assert fails.
        var old = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _cacheDir.Path);
            Assert.Equal(Path.Combine(_cacheDir.Path, "DressUpStudio", "pictures"), SpriteCache.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/dir");
            // A relative path is not accepted as a cache home, and the folder under .cache is used
            // instead.
            Assert.EndsWith(Path.Combine(".cache", "DressUpStudio", "pictures"), SpriteCache.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CACHE_HOME", old); }
    }

    [Fact]
    public void Pictures_not_shown_after_a_release_request_let_go_of_their_pixels_and_come_back_on_demand()
    {
        var shown = R.LoadSpriteDeferred("art/square")!;
        var hidden = R.LoadSpriteDeferred("art/dot")!;
        var pinned = R.LoadSpriteDeferred("art/set/a")!;
        var r = Show(shown);
        var h = Show(hidden, "hidden");
        _t.Step();
        pinned.pinned = true;
        // This sprite has no renderer, so no frame would load it; it has to be loaded by hand
        // before the test can show that pinning keeps it.
        pinned.EnsureLoaded();
        // Kept aside because the sprite gives a new texture after its release, and the test must
        // watch the old one being freed.
        var oldTexture = hidden.texture;
        h.enabled = false;

        R.ReleaseUnshown(); // within the budget: kept for a quick return
        _t.Step();
        Assert.True(hidden.isLoaded);

        // With no budget left, a picture that is neither shown nor pinned has to go.
        R.PictureBudgetBytes = 0;
        R.ReleaseUnshown();
        _t.Step(); // the frame that decides what is shown
        Assert.True(shown.isLoaded);
        // isLoaded only reports. It is checked before hidden.texture is read again, since that
        // read makes the picture anew.
        Assert.False(hidden.isLoaded);
        Assert.True(pinned.isLoaded);
        _t.Step(); // the backend frees at the next frame
        Assert.True(oldTexture.released);

        // asked for again (a hit test, a draw) it is made again, the same picture
        Assert.Equal((4, 2), (hidden.texture.width, hidden.texture.height));
        Assert.False(hidden.texture.released);
        Assert.True(r.HitsOpaquePixel(new Vector2(0.15f, 0.25f)));
    }

    [Fact]
    public void A_host_that_never_draws_keeps_its_pictures_within_the_budget_and_frees_those_let_go()
    {
        // as the soak runs: no frame is ever drawn, pictures are made by hit tests and layout only
        var o = HeadlessHost.Options(contentRoot: Fixtures.Content);
        using var quiet = new HeadlessHost(new Engine.HostOptions
        {
            Device = o.Device, FixedStep = o.FixedStep, ContentRoot = o.ContentRoot, NoDrawing = true,
        });
        var res = quiet.Host.Resources;
        res.PictureBudgetBytes = 0;
        var made = new[] { "art/square", "art/dot", "art/set/a", "art/set/b" }.Select(p => res.LoadSpriteDeferred(p)!).ToArray();
        // Reading texture is what makes the pictures here, and ToArray forces it to happen now.
        // The array also keeps the textures in reach after their sprites drop them.
        var textures = made.Select(s => s.texture).ToArray();
        // Letting go and freeing take two steps: after the first the sprites are no longer loaded,
        // after the second the textures are released and their pixels gone.
        quiet.Step();
        Assert.All(made, s => Assert.False(s.isLoaded));
        quiet.Step();
        // let go for good: no frame will ever draw and free them otherwise
        Assert.All(textures, t => Assert.True(t.released && t.pixels == null));
        // The count must fall back to zero as well, or freed pictures would go on using up the
        // budget.
        Assert.Equal(0, res.MadePictureBytes);
        // and made again when asked
        Assert.Equal((4, 2), (made[1].texture.width, made[1].texture.height));
    }

    [Fact]
    public void Art_its_folder_marks_as_never_zoomed_is_made_without_the_zoom_headroom_unless_its_own_settings_say_otherwise()
    {
        // the same 40-unit square three times: in a plain folder, in a never-zoomed one, and there with its own "zoomed: true"
        R.RasterScale = 2;
        // Art in a never-zoomed folder is made at the raster scale divided by this headroom: 2 / 2
        // gives one pixel per unit, so the 40-unit panel is 40 + 2 wide. close_up lies in the same
        // folder, but its own setting wins and it gets the full 80 + 2.
        R.ZoomHeadroom = 2;
        int Side(string path) => R.LoadSpriteDeferred(path)!.texture.width;
        var world = R.LoadSpriteDeferred("art/box")!;
        var flat = R.LoadSpriteDeferred("art/flat/panel")!;
        Assert.Equal(80 + 2, Side("art/box"));          // 40 units at 2 pixels each, a pixel of margin each side
        Assert.Equal(40 + 2, Side("art/flat/panel"));
        Assert.Equal(80 + 2, Side("art/flat/close_up"));
        // only the resolution differs: both are the same size in the world (to the margin pixel)
        Assert.InRange(flat.worldSize.X - world.worldSize.X, 0f, 0.011f);
    }

    [Fact]
    public void Hit_tests_keep_working_once_the_colours_are_dropped()
    {
        // Four pixels of four bytes with alpha last, so the alpha of column x is at x * 4 + 3.
        // Column 2 is never set and stays clear.
        var px = new byte[4 * 4];
        px[3] = 16;   // (0,0): at the threshold, clear
        px[7] = 17;   // (1,0): above it, solid
        px[15] = 255; // (3,0)
        var t = new Texture("mask", 4, 1, px);
        t.DropCpuPixels();
        Assert.Null(t.pixels);
        // Without the colours, alpha is known only as clear or solid: 16 reads as 0, while 17 and
        // 255 both read as 255.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Enumerable.Range(0, 4).Select(x => t.AlphaAt(x, 0)).ToArray());
        // Column 4 is one past the right edge and must read as clear instead of throwing.
        Assert.Equal(0, t.AlphaAt(4, 0));
        // The four pixels took 16 bytes; what is kept for hit tests may take at most half of that.
        Assert.True(t.cpuBytes <= 8);
    }
}
