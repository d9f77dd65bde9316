/*
 * Checks two components that fit world objects to an orthographic view, whose half height is the
 * camera size and whose half width is that size times screen width / height. The tests change the
 * anchor, the screen or the sprite's data, step the host and read the transform the component has
 * written.
 */
using System.Numerics;
using Engine.Rendering;
using Tovi_common.General.Scripts;
using WebGL;

namespace Screen.Tests;

public class WorldAnchorTests
{
    [Fact]
    public void Camera_anchor_pins_to_the_corner_and_rebuilds_on_anchor_or_ratio_change()
    {
        using var host = TestHost.Make(width: 600, height: 800);
        var cam = host.Add("Main Camera").AddComponent<Camera>();
        // Half the view is 4 high and 4 * 600 / 800 = 3 wide, which puts the bottom right corner
        // at (3, -4). The depth of 2 must survive.
        cam.orthographicSize = 4;
        var obj = host.Add("pinned");
        obj.transform.localPosition = new Vector3(0, 0, 2);
        var anchor = obj.AddComponent<WorldCameraAnchor>();
        anchor.targetCamera = cam;
        anchor.anchorId = AnchorId.BottomRight;
        host.Step();
        Assert.Equal(new Vector3(3, -4, 2), obj.transform.localPosition);

        anchor.anchorId = AnchorId.TopCenter;
        host.Step();
        Assert.Equal(new Vector3(0, 4, 2), obj.transform.localPosition);

        // A ratio change under a thousandth is ignored...
        obj.transform.localPosition = new Vector3(9, 9, 2);
        // 601 / 801 is 0.7503 against 0.75, so the misplaced object must stay where it was put.
        host.Device.screenWidth = 601; host.Device.screenHeight = 801;
        host.Step();
        Assert.Equal(new Vector3(9, 9, 2), obj.transform.localPosition);

        // ...a real one rebuilds.
        host.Device.screenWidth = 800; host.Device.screenHeight = 800;
        host.Step();
        Assert.Equal(new Vector3(0, 4, 2), obj.transform.localPosition);
        anchor.anchorId = AnchorId.MiddleLeft;
        host.Step();
        // At a ratio of 1 the half width is 4.
        Assert.Equal(new Vector3(-4, 0, 2), obj.transform.localPosition);
    }

    /// <summary>
    /// First row: the sprite is 650 / 100 = 6.5 units wide and the view 2 * 6.5 * 540 / 1080 = 6.5,
    /// so the scale is 1. Doubling the sprite halves it, doubling the screen width doubles it.
    /// </summary>
    [Theory]
    [InlineData(650, 100, 6.5f, 540, 1080, 1f)]
    [InlineData(1300, 100, 6.5f, 540, 1080, 0.5f)]
    [InlineData(650, 100, 6.5f, 1080, 1080, 2f)]
    public void Full_screen_sprite_spans_the_view_width(float spriteW, float ppu, float camSize, int w, int h, float expected)
    {
        using var host = TestHost.Make(width: w, height: h);
        var o = host.Add("bg");
        var fs = o.AddComponent<WorldSpriteFullScreen>();
        fs.spriteSize = new Vector2(spriteW, 800);
        fs.pixelsPerUnit = ppu;
        fs.cameraSize = camSize;
        host.Step();
        Assert.Equal(expected, o.transform.localScale.X, 4);
        Assert.Equal(expected, o.transform.localScale.Y, 4);
        // the sprite's world width now equals the view's
        Assert.Equal(2 * camSize * w / h, spriteW / ppu * o.transform.localScale.X, 3);
    }

    [Fact]
    public void Full_screen_sprite_without_a_size_is_left_alone_with_one_error()
    {
        using var host = TestHost.Make();
        var o = host.Add("bg");
        o.AddComponent<WorldSpriteFullScreen>();
        // Three frames, so that an error repeated in each frame would fail the Single check.
        host.RunFrames(3);
        Assert.Equal(Vector3.One, o.transform.localScale);
        Assert.Single(host.LogCapture.Errors, l => l.Contains("WorldSpriteFullScreen"));
    }
}
