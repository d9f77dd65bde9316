using System.Text.Json;
using Engine.Content;

namespace DressUp.Desktop.Soak;

/// <summary>
/// What the soak knows of the game's ad rules without asking the ads code: read by the soak itself
/// from the shipped configuration and priority list, and from the saved list in the data folder.
/// </summary>
public sealed class SoakTruth
{
    // the desktop build is the Google Play edition
    public const string Store = "STORE_GOOGLEPLAY";
    public const string StoreAlias = "gp";
    /// <summary>The full-screen state's own way out: the first press this long after an ad came up that never reported its close.</summary>
    public const double EmergencySeconds = 10;
    /// <summary>How soon after that press the state must be over (the ad gets a moment to report its own close).</summary>
    public const double EmergencyEndSeconds = 1;

    /// <summary>Priority id of each network the build carries, and the stand-in's name for it.</summary>
    public static readonly (string id, string network)[] Networks =
    {
        ("admob", "AdMob"), ("videoads_standalone", "VideoAds"), ("kidoz_standalone", "Kidoz"),
    };

    public double CooldownSeconds { get; init; }
    /// <summary>Most interstitials in any hour and app-open ads in any hour (0: no cap), when the configuration sets them.</summary>
    public int InterstitialsPerHour { get; init; }
    public int AppOpensPerHour { get; init; }
    /// <summary>Seconds after a first start during which no full-screen ad may come up (0: none).</summary>
    public double FirstStartGraceSeconds { get; init; }
    /// <summary>Reload waits per network (stand-in name): after a normal close, after an error.</summary>
    public Dictionary<string, (double normal, double error)> ReloadWaits { get; init; } = new(StringComparer.Ordinal);
    public string[] ShippedOrder { get; init; } = Array.Empty<string>();

    public static string NetworkOf(string priorityId)
    {
        foreach (var (id, n) in Networks) if (id == priorityId) return n;
        return priorityId;
    }

    public static SoakTruth Read(string contentRoot)
    {
        var cfgPath = Path.Combine(contentRoot, "AppConfig", Store + ".json");
        using var cfg = JsonDocument.Parse(File.ReadAllText(cfgPath));
        var store = cfg.RootElement.GetProperty("MobileStoreConfigs").GetProperty(Store);
        double Num(string key, double fallback) => store.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
        double Pacing(string key) => store.TryGetProperty("Pacing", out var p) && p.ValueKind == JsonValueKind.Object
            && p.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
        var waits = new Dictionary<string, (double, double)>(StringComparer.Ordinal);
        foreach (var (prefix, network) in new[] { ("Admob", "AdMob"), ("VideoAds", "VideoAds"), ("Kidoz", "Kidoz") })
            waits[network] = (Num(prefix + "_waitLoadAfterNormalSeconds", 1), Num(prefix + "_waitLoadAfterErrorSeconds", 15));
        var order = ReadOrder(File.ReadAllText(Path.Combine(contentRoot, "RemotePriority", "remotePriority_" + StoreAlias + ".json"))) ?? Array.Empty<string>();
        return new SoakTruth
        {
            CooldownSeconds = Num("InterstitialColdownSeconds", 0),
            InterstitialsPerHour = (int)Pacing("InterstitialsPerHour"),
            AppOpensPerHour = (int)Pacing("AppOpensPerHour"),
            FirstStartGraceSeconds = Pacing("FirstStartGraceSeconds"),
            ReloadWaits = waits,
            ShippedOrder = order,
        };
    }

    /// <summary>The list a priority file or answer holds; null when it is not one.</summary>
    public static string[]? ReadOrder(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("ads_priority", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            return list.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        }
        catch (JsonException) { return null; }
    }

    public static SoakTruth ReadShipped() => Read(ContentLocator.Find());
}
