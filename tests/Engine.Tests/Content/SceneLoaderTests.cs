/*
 * Loads scene files from the test content and checks what comes of them: one good file is compared
 * value by value with the objects it makes, and faulty files must throw a SceneLoadException that
 * names file, line and problem. xUnit builds a new instance of the class for each test and
 * disposes it afterwards, so a test starts with its own TestHost. Journal is reached statically,
 * not through the host. The expected values and line numbers mirror the fixture files, so a
 * changed fixture needs its numbers changed here too.
 */
using System.Numerics;
using Engine.Content;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

public sealed class SceneLoaderTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_good_file_sets_every_kind_of_field()
    {
        var roots = _t.LoadScene("scenes/good");
        Assert.Equal(new[] { "Root", "Placed" }, roots.Select(r => r.name));
        var root = roots[0];
        var child = root.transform.Find("Child")!.sceneObject;
        var e = root.GetComponent<Everything>()!;

        Assert.Equal("Player", root.tag);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(90, root.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 1), root.transform.localScale); // a 2D scale keeps z at 1
        Assert.False(child.activeSelf);
        Assert.False(child.GetComponent<Probe>()!.enabled);
        Assert.Equal("child", child.GetComponent<Probe>()!.label);

        // 9000000000 is beyond the range of an int, so the long must not be parsed through one,
        // and the text holds a colon, which YAML also uses between key and value. The fractions
        // are exact in binary, so plain equality needs no tolerance.
        Assert.Equal((-42, 9000000000L, 1.5f, 2.25, "hello: world", true, Mood.Happy), (e.i, e.l, e.f, e.d, e.s, e.b, e.mood));
        Assert.Equal(new Vector2(0.5f, -0.5f), e.v2);
        Assert.Equal(new Vector3(1, 2, 3), e.v3);
        Assert.Equal(Color.FromBytes(255, 128, 0), e.color);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), e.color2);
        // Same, not Equal: an id must resolve to the very object in the loaded tree, never to a
        // look-alike.
        Assert.Same(child, e.obj);
        Assert.Same(child.GetComponent<Probe>(), e.probe);
        Assert.Same(child.transform.Find("Grand")!.sceneObject, e.grandchild);
        var template = _t.Template("templates/item");
        Assert.Same(template, e.template);
        Assert.Same(template.GetComponent<Everything>(), e.templateThing);
        Assert.NotNull(e.sprite);
        Assert.Same(_t.Resources.LoadSprite("art/square"), e.sprite);
        Assert.Equal(new[] { 1, 2, 3 }, e.ints);
        Assert.Equal(new[] { "a", "b" }, e.texts);
        // The list keeps the order of the file, and its second entry points back at the object
        // that owns the component.
        Assert.Equal(new[] { child, root }, e.objs);
        Assert.Equal(7, e.record.n);
        Assert.Same(child, e.record.target);
        Assert.Same(child.GetComponent<Probe>(), e.record.probe);
        Assert.Equal(new[] { 1, 2 }, e.records.Select(r => r.n));
        Assert.Null(e.records[0].target);
        Assert.Same(root, e.records[1].target);
        Assert.Equal(5, e.Hidden);

        // a placed template copy with overrides; the template itself is untouched
        var placed = roots[1];
        Assert.Equal(new Vector3(5, 0, 0), placed.transform.localPosition);
        var pe = placed.GetComponent<Everything>()!;
        // 99 and Sad are overridden on the copy, while the text was not and must still come from
        // the template.
        Assert.Equal((99, Mood.Sad, "from template"), (pe.i, pe.mood, pe.s));
        Assert.Equal("overridden", placed.transform.Find("Icon")!.GetComponent<Probe>()!.label);
        Assert.Same(placed.transform.Find("Icon")!.sceneObject, pe.obj); // the template's own reference follows the copy
        Assert.Same(template.transform.Find("Icon")!.sceneObject, template.GetComponent<Everything>()!.obj);
        Assert.Equal(1, template.GetComponent<Everything>()!.i);
        Assert.Equal("icon", template.transform.Find("Icon")!.GetComponent<Probe>()!.label);

        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData("unknown_type", 8, "unknown component type 'Nonexistent'")]
    [InlineData("unknown_field", 9, "Probe has no field 'nosuch'")]
    [InlineData("unknown_key", 7, "unknown key 'colour'")]
    [InlineData("bad_enum", 9, "'Furious' is not a Mood")]
    [InlineData("bad_number", 9, "'twelve'")]
    [InlineData("bad_vector", 10, "unknown part 'q'")]
    [InlineData("fraction_for_int", 9, "'1.5' is not a whole number")]
    [InlineData("unresolved_id", 9, "no object or component with id 'ghost'")]
    [InlineData("missing_template", 7, "no template 'templates/nothing'")]
    [InlineData("syntax", 7, "")]
    [InlineData("duplicate_id", 8, "id 'same' is used twice")]
    public void A_bad_file_is_reported_with_path_line_and_problem_and_adds_nothing(string file, int line, string problem)
    {
        // The scene is asked for without an extension, yet the exception's File must carry the
        // .yaml name.
        var ex = Assert.Throws<SceneLoadException>(() => SceneStarter.LoadAndStart(_t.Host, "bad/" + file));
        Assert.EndsWith(Path.Combine("bad", file + ".yaml"), ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith($"{ex.File}:{line}: ", ex.Message);
        Assert.Empty(_t.Scene.roots);
        Assert.Empty(Journal.Lines); // the good object before the fault never woke
    }

    [Fact]
    public void A_fault_inside_a_used_template_names_the_template_file()
    {
        var ex = Assert.Throws<SceneLoadException>(() => SceneStarter.LoadAndStart(_t.Host, "bad/uses_broken_template"));
        // Assert.True with the message attached shows the whole error on failure. The line checked
        // next, 4, counts within tpl_broken.yaml, not within the scene that uses it.
        Assert.True(ex.File.EndsWith(Path.Combine("bad", "tpl_broken.yaml")), ex.Message);
        Assert.Equal(4, ex.Line);
        Assert.Contains("Nonexistent", ex.Problem);
        Assert.Empty(_t.Scene.roots);
    }

    [Fact]
    public void A_failed_load_leaves_the_running_scene_as_it_was()
    {
        var before = _t.LoadScene("scenes/lifecycle");
        // Drops whatever starting the first scene wrote, so a line found below could only come
        // from the failed load.
        Journal.Clear();
        Assert.Throws<SceneLoadException>(() => SceneStarter.LoadAndStart(_t.Host, "bad/unresolved_id"));
        Assert.Equal(before, _t.Scene.roots);
        Assert.Empty(Journal.Lines);
        // A path with no file behind it gives the same exception type, so a caller has one type to
        // catch.
        Assert.Throws<SceneLoadException>(() => SceneStarter.LoadAndStart(_t.Host, "scenes/none"));
    }
}
