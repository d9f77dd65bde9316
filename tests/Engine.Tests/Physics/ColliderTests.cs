/*
 * Tests hit-testing of 2D colliders and the camera's conversion between screen and world points.
 * Place puts an object into the test scene, a test adds the collider or camera to it, and the
 * answers are compared with positions worked out by hand. The overlap query and Camera.main also
 * depend on which components are enabled and which objects are active, so tests switch these on
 * and off and ask again.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object becomes a root, so the local values set here are its world placement too.
    /// Rotation is in degrees, and a missing scale means one on all axes.
    /// </summary>
    SceneObject Place(string name, Vector3 position, float rotation = 0, Vector3? scale = null)
    {
        var o = _t.Scene.CreateObject(name);
        o.transform.localPosition = position;
        o.transform.localRotation = rotation;
        o.transform.localScale = scale ?? Vector3.One;
        return o;
    }

    [Theory]
    // a unit box at (2, 0), turned 90° and stretched 2× along its own x: it spans x 1.5..2.5, y -1..1
    [InlineData(2.0f, 0.9f, true)]
    [InlineData(2.4f, -0.9f, true)]
    [InlineData(2.9f, 0.0f, false)]
    [InlineData(2.0f, 1.2f, false)]
    public void A_box_follows_its_object_placement(float x, float y, bool inside)
    {
        var o = Place("box", new Vector3(2, 0, 0), 90, new Vector3(2, 1, 1));
        var box = o.AddComponent<BoxCollider2D>();
        // The point goes back into the box's own space: (2.4, -0.9) is (0.4, -0.9) from the
        // centre, turned back by 90 it is (-0.9, -0.4), and divided by the scale (-0.45, -0.4),
        // within half a unit on both axes.
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1.0f, 0.49f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(1.0f, 0.6f, false)]
    public void A_circle_honours_its_offset(float x, float y, bool inside)
    {
        var c = Place("circle", Vector3.Zero).AddComponent<CircleCollider2D>();
        // Moves the centre to (1, 0). The point (1.4, 0) is then 0.4 away and counts, while the
        // object's own origin is a full unit away and does not.
        c.offset = new Vector2(1, 0);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    // dot.png: 4×2 pixels at 100 per unit, the top row opaque, the bottom row clear
    [InlineData("art/dot", 0.0f, 0.005f, true)]
    [InlineData("art/dot", 0.0f, -0.005f, false)]
    [InlineData("art/dot", 0.03f, 0.005f, false)]
    // a fully opaque 20×20 square: its very edges count
    [InlineData("art/set/a", -0.1f, -0.1f, true)]
    [InlineData("art/set/a", 0.0999f, 0.0999f, true)]
    [InlineData("art/set/a", 0.0f, 0.101f, false)]
    public void A_sprite_shape_is_its_opaque_pixels(string sprite, float x, float y, bool inside)
    {
        var o = Place("shape", Vector3.Zero);
        // The dot spans x -0.02..0.02 and y -0.01..0.01 around the object, so y 0.005 falls in the
        // opaque row, y -0.005 in the clear one and x 0.03 beside the picture. The square reaches
        // 0.1 each way.
        o.AddComponent<SpriteRenderer>().sprite = _t.Resources.LoadSprite(sprite);
        var shape = o.AddComponent<SpriteShapeCollider2D>();
        Assert.Equal(inside, shape.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void OverlapPointAll_finds_enabled_colliders_of_active_objects_in_the_order_they_were_enabled()
    {
        var a = Place("a", Vector3.Zero).AddComponent<CircleCollider2D>();
        var b = Place("b", Vector3.Zero).AddComponent<BoxCollider2D>();
        var c = Place("c", Vector3.Zero).AddComponent<BoxCollider2D>();
        var far = Place("far", new Vector3(10, 0, 0)).AddComponent<BoxCollider2D>();
        // The kinds of collider are mixed, so the order can only come from enabling and not from
        // grouping by type.
        Assert.Equal(new Collider2D[] { a, b, c }, Physics2D.OverlapPointAll(Vector2.Zero));

        b.enabled = false;
        c.sceneObject.SetActive(false);
        Assert.Equal(new Collider2D[] { a }, Physics2D.OverlapPointAll(Vector2.Zero));

        b.enabled = true;
        // The destroyed object must be gone from the very next query, without a frame in between.
        // c is still inactive, so only b remains.
        SceneObject.Destroy(a.sceneObject);
        Assert.Equal(new Collider2D[] { b }, Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Equal(new Collider2D[] { far }, Physics2D.OverlapPointAll(new Vector2(10, 0.2f)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5, 5)));
    }

    [Fact]
    public void Camera_screen_and_world_points_convert_both_ways()
    {
        var camObj = Place("cam", new Vector3(3, -2, -10));
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5;
        var (w, h) = (_t.Host.Device.screenWidth, _t.Host.Device.screenHeight);

        var centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 10));
        Assert.Equal(3, centre.X, 4);
        Assert.Equal(-2, centre.Y, 4);
        // Screen y grows upwards: the full height is the top edge of the view.
        var top = cam.ScreenToWorldPoint(new Vector3(w / 2f, h, 0));
        Assert.Equal(-2 + 5, top.Y, 4); // orthographic size is half the view height
        var bottomLeft = cam.ScreenToWorldPoint(Vector3.Zero);
        // Half the view width is the half height times the aspect ratio, 5 * w / h, taken off the
        // camera's x of 3.
        Assert.Equal(3 - 5f * w / h, bottomLeft.X, 4);

        // The last point lies outside the screen, so the conversion must not clamp.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(123.5f, 987, 0), new Vector3(w, h, 0), new Vector3(-50, 2000, 0) })
        {
            var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(p));
            Assert.True(Vector3.Distance(p, back) < 1e-2f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        var first = Place("first", Vector3.Zero).AddComponent<Camera>();
        var tagged = Place("tagged", Vector3.Zero);
        tagged.tag = "MainCamera";
        // This camera comes second, so being preferred below is due to its tag and not to its
        // place in the order.
        var second = tagged.AddComponent<Camera>();
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Same(first, Camera.main);
        // With the tagged camera disabled and the other one's object inactive, no candidate is
        // left and the answer is null.
        first.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
