/*
 * Checks when the templates a scene refers to are read from disk. Load writes a small content
 * folder with good and faulty templates, loads a scene whose Shelf refers to them and returns that
 * shelf with its host. References in marked fields give unread objects that EnsureTemplateRead, or
 * a copy, fills in later; the unmarked field is read together with the scene. The tests then look
 * at object identity, at the labels that arrived and at the errors the host gathered.
 */
using Engine.Content;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

/// <summary>A shelf of templates whose files are read when first needed, and one read with the scene.</summary>
public class Shelf : Component
{
    /// <summary>
    /// The marked arrays start empty, not null, so a shelf whose scene file names no templates can
    /// still be indexed and counted.
    /// </summary>
    [ReadWhenNeeded] public Probe[] things = Array.Empty<Probe>();
    [ReadWhenNeeded] public SceneObject[] objects = Array.Empty<SceneObject>();
    /// <summary>
    /// Carries no mark, so a fault in the template named here fails the whole scene load.
    /// </summary>
    public Probe? eager;
}

public sealed class ReadWhenNeededTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Creates the folders on the way and overwrites an existing file, which the last test uses to
    /// change templates between two loads.
    /// </summary>
    void Write(string path, string text)
    {
        var f = Path.Combine(_dir.Path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    /// <summary>
    /// A root with one Probe and a child "Art" with another. The child shows that a read brings in
    /// the whole tree and not just the component the reference names.
    /// </summary>
    static string Thing(string name, string label) => $$"""
        object:
          name: {{name}}
          components:
            - type: Probe
              label: {{label}}
          children:
            - name: Art
              components:
                - type: Probe
                  label: art of {{name}}
        """;

    (Shelf Shelf, TestHost Host) Load(string things, string objects = "[]", string eager = "~")
    {
        Write("t/a.yaml", Thing("a", "from a"));
        Write("t/b.yaml", Thing("b", "from b"));
        // Two templates that fail in different ways: this one has a field Probe doesn't know, and
        // the next parses but holds a Shelf where a Probe is asked for.
        Write("t/broken.yaml", "object:\n  name: broken\n  components:\n    - type: Probe\n      nosuchfield: 1\n");
        Write("t/other.yaml", "object:\n  name: other\n  components:\n    - type: Shelf\n");
        // The arguments are pasted in as YAML text, so references need their own quotes. The
        // defaults "[]" and "~" stand for an empty list and null.
        Write("scenes/s.yaml", $"objects:\n  - name: Root\n    components:\n      - type: Shelf\n        things: {things}\n        objects: {objects}\n        eager: {eager}\n");
        var host = new TestHost(_dir.Path);
        // On success the caller takes over the host and must dispose it. On failure the caller
        // never receives it, so it is disposed here before the exception goes on.
        try { return (SceneLoader.LoadSceneResource("scenes/s", host.Resources)[0].GetComponent<Shelf>()!, host); }
        catch { host.Dispose(); throw; }
    }

    [Fact]
    public void Referred_templates_wait_unread_and_are_read_in_place_when_needed()
    {
        // a faulty or missing file among them does not stop the scene: it is found when that one is needed
        var (shelf, host) = Load("[\"@t/a:Probe\", \"@t/broken:Probe\", \"@t/missing:Probe\"]", "[\"@t/b\"]");
        using var _ = host;
        var a = shelf.things[0];
        Assert.True(a.sceneObject.isTemplateUnread);
        // The name is known without reading the file, while the label and the children below are
        // still missing.
        Assert.Equal("a", a.sceneObject.name);
        Assert.Equal("", a.label);
        Assert.Equal(0, a.transform.childCount);

        Assert.True(a.sceneObject.EnsureTemplateRead());
        Assert.False(a.sceneObject.isTemplateUnread);
        Assert.Same(a, shelf.things[0].sceneObject.GetComponent<Probe>()); // the reference holds: same component, now set
        Assert.Equal("from a", a.label);
        Assert.Equal("art of a", a.transform.Find("Art")!.GetComponent<Probe>()!.label);
        // Reading fills the component that was already there and doesn't add a second one beside
        // it.
        Assert.Single(a.sceneObject.GetComponents<Probe>());

        // Two of the three references are bad, yet nothing has been reported, because neither has
        // been needed so far.
        Assert.Empty(host.Errors);
        Assert.False(shelf.things[1].sceneObject.EnsureTemplateRead());
        Assert.False(shelf.things[2].sceneObject.EnsureTemplateRead());
        Assert.Contains(host.Errors, e => e.Contains("t/broken", StringComparison.Ordinal) && e.Contains("nosuchfield", StringComparison.Ordinal));
        Assert.Contains(host.Errors, e => e.Contains("t/missing", StringComparison.Ordinal) && e.Contains("no template", StringComparison.Ordinal));
        // tried once: a fault is not read again at every need
        int errors = host.Errors.Count();
        // The failed attempt is remembered: asking again adds no error line.
        shelf.things[1].sceneObject.EnsureTemplateRead();
        Assert.Equal(errors, host.Errors.Count());

        // a plain object reference waits too, and a copy reads the original first
        var b = shelf.objects[0];
        Assert.True(b.isTemplateUnread);
        // Instantiate is not told which host to use, so the call is made with this one entered.
        using (EngineHost.Enter(host.Host))
        {
            var copy = SceneObject.Instantiate(b);
            Assert.Equal("from b", copy.GetComponent<Probe>()!.label);
            Assert.NotNull(copy.transform.Find("Art"));
        }
        // Copying read the original too, so a later copy finds it filled.
        Assert.False(b.isTemplateUnread);
        Assert.Equal("from b", b.GetComponent<Probe>()!.label);
    }

    [Fact]
    public void A_reference_read_with_the_scene_reads_a_waiting_template_and_shares_it()
    {
        var (shelf, host) = Load("[\"@t/a:Probe\"]", eager: "\"@t/a:Probe\"");
        using var _ = host;
        // The waiting reference and the eager one name the same template and must give the same
        // component, so reading it for the scene also fills the entry in things.
        Assert.Same(shelf.things[0], shelf.eager);
        Assert.False(shelf.eager!.sceneObject.isTemplateUnread);
        Assert.Equal("from a", shelf.eager.label);
    }

    [Fact]
    public void A_path_outside_the_folder_is_refused_with_the_scene_and_a_missing_component_when_read()
    {
        // Unlike a missing file, a path that climbs out of the folder is refused even in a field
        // that is read later, because the path alone shows the fault.
        var ex = Assert.Throws<SceneLoadException>(() => Load("[\"@../outside:Probe\"]"));
        Assert.Contains("leaves the content folder", ex.Message);

        var (shelf, host) = Load("[\"@t/other:Probe\"]");
        using var _ = host;
        // The file itself is sound; the read fails because its root has no component of the type
        // the reference asks for.
        Assert.False(shelf.things[0].sceneObject.EnsureTemplateRead());
        Assert.Contains(host.Errors, e => e.Contains("t/other", StringComparison.Ordinal) && e.Contains("has no Probe", StringComparison.Ordinal));
        Assert.NotNull(shelf.things[0].sceneObject.GetComponent<Probe>()); // the reference keeps its (empty) component
    }

    [Fact]
    public void Templates_read_ahead_for_a_load_that_failed_are_read_again_next_time()
    {
        Write("t/broken.yaml", "object:\n  name: broken\n  components:\n    - type: Probe\n      nosuchfield: 1\n");
        Write("t/c.yaml", Thing("c", "first"));
        // The shelf with the broken template comes first, so the load fails there while the second
        // shelf's sound template may already have been read ahead.
        Write("scenes/s.yaml", "objects:\n  - name: Root\n    components:\n      - type: Shelf\n        eager: \"@t/broken:Probe\"\n      - type: Shelf\n        eager: \"@t/c:Probe\"\n");
        using var host = new TestHost(_dir.Path);
        var ex = Assert.Throws<SceneLoadException>(() => SceneLoader.LoadSceneResource("scenes/s", host.Resources));
        Assert.Contains("nosuchfield", ex.Message);
        Assert.Contains("broken.yaml", ex.Message);
        // the files change between the two loads (an editor saving them): the second load sees the change
        Write("t/broken.yaml", Thing("broken", "mended"));
        Write("t/c.yaml", Thing("c", "second"));
        // Uses the same host and store as the failed load. Getting "second" and not "first" proves
        // that nothing read for that load was kept.
        var shelves = SceneLoader.LoadSceneResource("scenes/s", host.Resources)[0].GetComponents<Shelf>();
        Assert.Equal(("mended", "second"), (shelves[0].eager!.label, shelves[1].eager!.label));
    }
}
