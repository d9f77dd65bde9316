using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Content;

/// <summary>
/// One list of developer tools, a data file (JSON) in the resource folder "CheatPanels":
/// { "order": 0, "cheatToolList": ["General", "Ads"] }. Lists are joined smallest order first.
/// </summary>
internal class CheatToolList
{
    [JsonPropertyName("order")] public int _order { get; set; }
    [JsonPropertyName("cheatToolList")] public List<string> _cheatToolList { get; set; } = new();

    public virtual int Order => _order;

    public virtual List<string> GetIds() => new(_cheatToolList);

    /// <summary>Every tool list of a resource folder, in file-name order; a damaged file is logged and skipped.</summary>
    public static List<CheatToolList> LoadAll(ResourceStore store, string folder)
    {
        var result = new List<CheatToolList>();
        string dir;
        try
        {
            // refuses a folder that leaves the content folder
            store.ResolveFile(folder, Array.Empty<string>());
            dir = Path.GetFullPath(Path.Combine(store.Root, folder));
        }
        catch (ResourcePathException ex) { Log.Error("CheatToolList: " + ex.Message); return result; }
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var resource = folder + "/" + Path.GetFileNameWithoutExtension(file);
            var text = store.LoadText(resource);
            if (text == null) continue;
            try
            {
                var list = JsonSerializer.Deserialize(text, CheatToolListJson.Default.CheatToolList);
                if (list == null) continue;
                list._cheatToolList ??= new List<string>();
                list._cheatToolList.RemoveAll(string.IsNullOrWhiteSpace);
                result.Add(list);
            }
            catch (JsonException ex)
            {
                Log.Error($"CheatToolList: '{resource}' is not a tool list: {ex.Message}");
            }
        }
        return result;
    }
}

// Made at build time: the reader needs no reflection when the developer layer wakes at start-up.
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(CheatToolList))]
internal partial class CheatToolListJson : JsonSerializerContext { }
