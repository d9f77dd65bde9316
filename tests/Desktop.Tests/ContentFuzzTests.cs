/*
 * Feeds randomly damaged copies of shipped content to the parsers and loaders and checks how they
 * fail. Each test lists its files and hands Fuzz a delegate that returns true for a load and false
 * for a proper report; Fuzz proves the undamaged text loads, then calls Mutate for each further
 * copy. Parsers that take text get the copy directly, while loaders that read from disk find it
 * under a temporary content root. The shipped folder is only read.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Content;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace Desktop.Tests;

/// <summary>
/// Every content reader over damaged copies of the shipped files: it loads the file or reports it in
/// one line naming the file, and no other exception gets out. Fixed seeds and counts keep it short;
/// DRESSUP_FUZZ_ROUNDS multiplies the counts for a long run.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    static readonly string Content = ContentLocator.Find();
    /// <summary>
    /// Unset, unreadable, zero and negative values give 1. A value of 10 turns 400 copies of a file
    /// into 4000.
    /// </summary>
    static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("DRESSUP_FUZZ_ROUNDS"), out var r) && r > 0 ? r : 1;
    /// <summary>
    /// A place, a colon, an optional line number with its colon, then a space and the message: both
    /// "a.yaml: bad" and "a.yaml:12: bad" match, and a line break inside the message does not.
    /// </summary>
    static readonly Regex OneLinePlace = new(@"^[^\n\r]*?:(\d+:)? [^\n\r]*$");

    readonly string _root = Directory.CreateTempSubdirectory("dressup-fuzz-").FullName;
    readonly EngineHost _host;

    public ContentFuzzTests()
    {
        DressUp.Desktop.ComponentAssemblies.EnsureLoaded();
        File.WriteAllText(Path.Combine(_root, "content.yaml"), "# fuzz copies\n");
        // The host stays current until disposed, so code that takes no host argument, such as
        // PromotedApps.LoadRecord, reads from the temporary root.
        _host = new EngineHost(new HostOptions { ContentRoot = _root }).EnterUntilDisposed();
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer holds files in the folder being deleted. A
        // folder that still can't be removed is left behind rather than failing the test.
        _host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // what reaches a disk is bytes: a broken character is written as the replacement character
    static readonly Encoding Lenient = new UTF8Encoding(false);

    static string Shipped(string relative) => File.ReadAllText(Path.Combine(Content, relative));

    /// <summary>
    /// Paths come back relative, with forward slashes and in ordinal order, so they are the same on
    /// every system. The prefix checks in the tests and the seed in Fuzz depend on that form.
    /// </summary>
    static IEnumerable<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Content, folder), pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>A copy with one to three small faults of the kinds editors and disks make.</summary>
    static string Mutate(string text, Random rng)
    {
        // Pieces that carry meaning in YAML or JSON, next to control characters, half of a
        // surrogate pair and numbers at or past the usual ranges. One is inserted whole at a
        // random position.
        string[] tokens = { ":", ": ", "- ", "{", "}", "[", "]", ",", "&a ", "*a", "<<: *a", "!!binary ", "!x ", "|", ">", "'", "\"", "%YAML 1.1\n", "---\n", "...\n", "#", "\t", "\0",
            "\u001b[2J", "\u202e", "\ud800", "1e999", "-1", "NaN", "99999999999999999999", "null", "~", "true", "\\u0000", "\n  ", "\n", "  " };
        var sb = new StringBuilder(text);
        int faults = 1 + rng.Next(3);
        // Stops early once a fault has emptied the text: there would be no character left to index
        // or replace.
        for (int k = 0; k < faults && sb.Length > 0; k++)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(7))
            {
                case 0: sb[at] = (char)rng.Next(32, 127); break;
                // Removes 1 to 20 characters, limited to what is left: at position 95 of 100, at
                // most 5 go.
                case 1: sb.Remove(at, Math.Min(1 + rng.Next(20), sb.Length - at)); break;
                case 2: sb.Insert(at, tokens[rng.Next(tokens.Length)]); break;
                // Cuts the text off here, as a half-written file would be; position 0 leaves it
                // empty.
                case 3: sb.Length = at; break;
                case 4:
                {
                    var lines = sb.ToString().Split('\n').ToList();
                    int i = rng.Next(lines.Count), j = rng.Next(lines.Count);
                    // Either repeats line i in front of line j, which can give duplicate keys, or
                    // swaps the two. When i equals j the swap changes nothing.
                    if (rng.Next(2) == 0) lines.Insert(j, lines[i]); else (lines[i], lines[j]) = (lines[j], lines[i]);
                    sb.Clear().Append(string.Join('\n', lines));
                    break;
                }
                case 5:
                {
                    // a line indented one step more or less
                    int start = sb.ToString().LastIndexOf('\n', at) + 1;
                    // With no line break at or before the position, LastIndexOf gives -1 and start
                    // becomes 0, the first line. When the position is on the final line break,
                    // start equals the length: inserting there is allowed, and the bounds test
                    // below keeps the removal from reading past the end.
                    if (rng.Next(2) == 0) sb.Insert(start, "  ");
                    else if (start + 1 < sb.Length && sb[start] == ' ' && sb[start + 1] == ' ') sb.Remove(start, 2);
                    break;
                }
                // Any character from U+0080 to U+2FFF, so beyond ASCII.
                default: sb.Insert(at, (char)rng.Next(0x80, 0x3000)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Runs a reader over damaged copies; it may load or report, never throw anything else.</summary>
    static (int loaded, int reported) Fuzz(string relative, int count, Func<string, bool> read)
    {
        var shipped = Shipped(relative);
        // Without this, a reader that rejects everything would pass, since each damaged copy would
        // count as reported.
        Assert.True(read(shipped), relative + ": the shipped file itself does not load");
        // The seed depends only on the path and the text length, so a failure repeats on the same
        // file. "scenes/Play.yaml" has 16 characters and gives 126704 plus its length; editing a
        // shipped file so that its length changes also changes its copies.
        var rng = new Random(relative.Length * 7919 + shipped.Length);
        int loaded = 0, reported = 0;
        for (int i = 0; i < count * Rounds; i++)
        {
            var damaged = Mutate(shipped, rng);
            bool ok;
            try { ok = read(damaged); }
            catch (Exception ex)
            {
                // Failed assertions inside the delegate land here as well as stray exceptions, so
                // a badly worded report also comes with its copy number and the whole damaged text
                // to reproduce it.
                throw new Xunit.Sdk.XunitException($"{relative}, copy {i}: {ex.GetType().Name} got out of the reader: {ex.Message}\n--- the copy ---\n{damaged}");
            }
            if (ok) loaded++; else reported++;
        }
        return (loaded, reported);
    }

    static void AssertReport(string message, string file)
    {
        Assert.Contains(file, message);
        Assert.Matches(OneLinePlace, message);
    }

    [Fact]
    public void Animation_controllers()
    {
        foreach (var f in Files("ui/anim", "*.yaml"))
            Fuzz(f, 400, text =>
            {
                try { AnimatorController.Parse(text, f); return true; }
                catch (ContentFileException ex) { AssertReport(ex.Message, f); return false; }
            });
    }

    [Fact]
    public void Scenes_and_templates()
    {
        // The animation controllers have a parser and a test of their own.
        var all = Files("", "*.yaml").Where(f => f != "content.yaml" && !f.StartsWith("ui/anim/", StringComparison.Ordinal)).ToList();
        // A known scene must be in the list, or a wrong folder would give an empty loop that
        // passes.
        Assert.Contains("scenes/Play.yaml", all);
        var copy = Path.Combine(_root, "copy.yaml");
        // the copies refer to the shipped templates and pictures
        var shippedStore = new ResourceStore(Content, _host);
        foreach (var f in all)
        {
            // Decided from the shipped text, not from the copy, so the same loader is used even
            // when a fault destroys the "objects:" key.
            bool scene = Regex.IsMatch(Shipped(f), @"^objects:", RegexOptions.Multiline);
            // the big scene gets the most copies; the many small templates a few each
            int count = f.StartsWith("scenes/", StringComparison.Ordinal) ? 40 : f.StartsWith("game/", StringComparison.Ordinal) ? 3 : 25;
            Fuzz(f, count, text =>
            {
                // All copies share one path, which is why the report must name that path and not
                // the shipped file.
                File.WriteAllText(copy, text, Lenient);
                try
                {
                    if (scene) SceneLoader.LoadSceneFile(copy, shippedStore);
                    else SceneLoader.LoadTemplateFile(copy, shippedStore);
                    return true;
                }
                catch (SceneLoadException ex) { AssertReport(ex.Message, copy); return false; }
            });
        }
    }

    [Fact]
    public void App_configuration()
    {
        // The BackFill records go through a different reader, tested below.
        foreach (var f in Files("AppConfig", "*.json").Where(f => !f.Contains("/BackFill/")))
            Fuzz(f, 1500, text =>
            {
                try { AppConfigProvider.Parse(f, text); return true; }
                catch (AppConfigException ex) { Assert.DoesNotContain('\n', ex.Message); return false; }
            });
    }

    [Fact]
    public void Promoted_app_records()
    {
        // The copies keep their shipped relative path, because LoadRecord is given only an id and
        // looks for the file itself; the folder has to exist before the first write.
        Directory.CreateDirectory(Path.Combine(_root, "AppConfig", "BackFill"));
        foreach (var f in Files("AppConfig/BackFill", "*.json"))
        {
            var id = Path.GetFileNameWithoutExtension(f);
            Fuzz(f, 800, text =>
            {
                File.WriteAllText(Path.Combine(_root, f), text, Lenient);
                // One host serves all the copies and its errors add up, so the count is taken
                // before each load. A refused record must add exactly one.
                int errors = _host.LogCapture.Errors.Count();
                var record = PromotedApps.LoadRecord(id, developmentLog: true);
                if (record != null) return true;
                Assert.Equal(errors + 1, _host.LogCapture.Errors.Count());
                Assert.DoesNotContain('\n', _host.LogCapture.Errors.Last());
                return false;
            });
        }
    }

    [Fact]
    public void Localization_and_link_settings()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Localization"));
        Directory.CreateDirectory(Path.Combine(_root, "game"));
        Fuzz("Localization/Terms.json", 400, text =>
        {
            File.WriteAllText(Path.Combine(_root, "Localization/Terms.json"), text, Lenient);
            // a new host reads the file again
            using var host = new EngineHost(new HostOptions { ContentRoot = _root }).EnterUntilDisposed();
            // The lookup is there to make the manager read the file; its result doesn't matter.
            Sdks.Localization.LocalizationManager.GetTranslation("no such term");
            if (!host.LogCapture.Errors.Any()) return true;
            // Takes the first error, so several may be logged for one bad file; the link settings
            // below must log exactly one.
            AssertReport(host.LogCapture.Errors.First(), "Localization/Terms");
            return false;
        });
        Fuzz("game/links.json", 1000, text =>
        {
            File.WriteAllText(Path.Combine(_root, "game/links.json"), text, Lenient);
            // a new host reads the file again
            using var host = new EngineHost(new HostOptions { ContentRoot = _root }).EnterUntilDisposed();
            // Reading the property is what loads the link settings.
            _ = WebLinks.Settings;
            if (!host.LogCapture.Errors.Any()) return true;
            AssertReport(host.LogCapture.Errors.Single(), "game/links");
            return false;
        });
    }

    [Fact]
    public void Priority_lists()
    {
        // This reader reports by returning false, with no message to check. Success with a null
        // record counts as a refusal.
        foreach (var f in Files("RemotePriority", "*.json"))
            Fuzz(f, 1000, text => RemotePriorityAndDisabling.TryParse(text, out var record) && record != null);
    }
}
