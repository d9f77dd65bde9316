namespace Tovi_common.AdsService
{
    /// <summary>An ad format. Unknown is never passed to an adapter.</summary>
    public enum AdsType : byte
    {
        /// <summary>No format; a request for it is refused.</summary>
        Unknown = 0,
        /// <summary>The banner at the bottom edge of the screen.</summary>
        Banner = 1,
        /// <summary>A full-screen ad between two moments of play, with a cooldown between two of them.</summary>
        Interstitial = 2,
        /// <summary>A full-screen ad that grants the player something when watched to its end.</summary>
        Reward = 3,
        /// <summary>A rewarded ad shown like an interstitial, without the player asking for it.</summary>
        RewardedInterstitial = 4,
        /// <summary>A full-screen ad when the app comes back to the foreground; the networks ask for it, not the game.</summary>
        AppOpen = 5,
    }
}
