/*
 * Identifies the notifications passed to OnExternalCmdRecieved. Both names and numbers are part of
 * the page's contract, because Recieve(string) accepts either: "3" and "SetDomain" mean the same,
 * so renaming or renumbering changes what page text does.
 */
namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>Notifications the bridge raises for the hosting page's calls.</summary>
    internal enum ExternalRecieveCmdId
    {
        None = 0,
        Inited = 1,
        SetCurrentLanguage = 2,
        SetDomain = 3,
        Focused = 4,
        UnFocus = 5,
        SetUserAutentificatedState = 6,
        OnAutentificationClose = 7,
        OnAdsInterstitialOpen = 8,
        OnAdsInterstitialClose = 9,
        OnAdsInterstitialFailed = 10,
        OnAdsRewardOpen = 11,
        OnAdsRewardClose = 12,
        OnAdsRewardRecieved = 13,
        OnAdsRewardFailed = 14,
        OnRateState = 15,
        UserLogined = 16,
    }
}
