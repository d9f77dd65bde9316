namespace Tovi_common.AdsService
{
    /// <summary>An ad format. Unknown is never passed to an adapter.</summary>
    public enum AdsType : byte
    {
        Unknown = 0,
        Banner = 1,
        Interstitial = 2,
        Reward = 3,
        RewardedInterstitial = 4,
        AppOpen = 5,
    }
}
