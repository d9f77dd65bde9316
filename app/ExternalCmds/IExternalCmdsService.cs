namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>Commands sent to the hosting page; the page function called has the value's exact name.</summary>
    public enum ExternalSendingCmdId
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

    /// <summary>Notifications the bridge raises for the hosting page's calls.</summary>
    public enum ExternalRecieveCmdId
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

    public interface IExternalCmdsService
    {
        event Action<ExternalRecieveCmdId, string> OnExternalCmdRecieved;
        void Send(ExternalSendingCmdId cmdId);
        void GetAutentificationState(Action<bool>? result);
        void TryToLogin(Action<bool>? result);
        void GetRateAvailiableState(Action<bool>? result);
        void ShowRateNativeDialog();
        void GetCurrentLang(Action<string>? result);
        void GetCurrentDomain(Action<string>? domain);
    }

    /// <summary>Delivers a command to the hosting page's script function of that name.</summary>
    public interface IHostPageTransport
    {
        void Send(string functionName);
    }

    /// <summary>The desktop has no hosting page: each command is only written to the log.</summary>
    public sealed class LogOnlyHostPageTransport : IHostPageTransport
    {
        public void Send(string functionName) => Engine.Log.Info("ExternalCmdsService: send " + functionName + " (no hosting page)");
    }
}
