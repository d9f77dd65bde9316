namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>Commands sent to the hosting page; the page function called has the value's exact name.</summary>
    internal enum ExternalSendingCmdId
    {
        None = 0,
        GetCurrentLanguage = 1,
        GetCurrentDomain = 2,
        ExecuteFocusWatcher = 3,
        GetAutentificationState = 4,
        ShowAutentification = 5,
        ShowAdsInterstitial = 6,
        ShowAdsReward = 7,
        ShowBanner = 8,
        GetRateAvailiableState = 9,
        ShowRateNative = 10,
        GamePlayStart = 11,
        GamePlayStop = 12,
    }
}
