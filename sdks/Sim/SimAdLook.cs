using Engine;

namespace Sdks.Sim;

/// <summary>How one network's test ads look, so a viewer can tell which network served.</summary>
public sealed class SimAdLook
{
    /// <summary>The network's name, shown on the ad.</summary>
    public required string Network { get; init; }
    /// <summary>The colour behind the ad.</summary>
    public Color Background { get; init; } = new(0.13f, 0.15f, 0.2f);
    /// <summary>The colour of the ad's panel.</summary>
    public Color Panel { get; init; } = new(0.2f, 0.23f, 0.3f);
    /// <summary>The colour of its buttons and bar.</summary>
    public Color Accent { get; init; } = new(0.25f, 0.55f, 0.95f);
    /// <summary>The colour of its texts.</summary>
    public Color Text { get; init; } = Color.white;
    /// <summary>Resource path of the network's own test picture (content/), or null for none.</summary>
    public string? Picture { get; init; }
    /// <summary>Line under the title of a full-screen ad.</summary>
    public string Tagline { get; init; } = "This is a test ad.";
    /// <summary>The advertiser's page a tap on the network's banner opens (through the game's gated opener).</summary>
    public string? ClickUrl { get; init; }
}
