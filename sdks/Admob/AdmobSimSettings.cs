using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>Settings key "admob": the network's start, its five formats and its banner.</summary>
[SimSection("admob")]
internal sealed class AdmobSimSettings : SimNetworkSettings
{
    public SimFullScreenSettings rewardedInterstitial = new(countdownSeconds: 8);
    public SimFullScreenSettings appOpen = new(countdownSeconds: 3);
}

/// <summary>Where the player is, as the consent SDK decides who needs a form.</summary>
internal enum ConsentRegion
{
    /// <summary>Consent must be asked for (a form is shown at first start).</summary>
    [SimName("eea")] Eea,
    /// <summary>No form is needed.</summary>
    [SimName("other")] Other,
}

/// <summary>What the consent SDK finds stored when the game starts.</summary>
internal enum ConsentStoredAnswer
{
    /// <summary>Whatever the data folder holds from earlier runs.</summary>
    [SimName("keep")] Keep,
    /// <summary>Nothing: earlier answers are forgotten at start.</summary>
    [SimName("none")] None,
    [SimName("accepted")] Accepted,
    [SimName("declined")] Declined,
}

/// <summary>Settings key "consent": the network's consent SDK.</summary>
[SimSection("consent")]
internal sealed class ConsentSimSettings : SimGroup
{
    public ConsentRegion region = ConsentRegion.Eea;
    public ConsentStoredAnswer storedAnswer = ConsentStoredAnswer.Keep;
    /// <summary>A form can be loaded outside the consent region too (for a later change of mind).</summary>
    public bool formAvailableOutsideRegion;
    [SimRange(0, 3600)] public double updateLatency = 0.4;
    /// <summary>This many first consent-information updates fail.</summary>
    [SimRange(0, 1000000)] public int updateFailures;
    public string updateError = "Network error: the consent server could not be reached.";
    [SimRange(0, 3600)] public double formLoadLatency = 0.3;
    /// <summary>This many first form loads fail.</summary>
    [SimRange(0, 1000000)] public int formLoadFailures;
    public string formLoadError = "The consent form could not be loaded.";
    /// <summary>While the device reports no network, updates and form loads fail (with updateError / formLoadError).</summary>
    public bool failWhileOffline;
}
