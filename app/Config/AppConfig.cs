using ToviSubmodules.ToviCommon.StoreImplementations.Stores;
using ToviSubmodules.ToviMonetization.WebLinks;
using Tovi_common.General.Extentions;

namespace ToviSubmodules.ToviCommon.App
{
    /// <summary>The per-app configuration record, read from a JSON resource (keys are the field names).</summary>
    [Serializable]
    internal class AppConfig
    {
        public string? AppId;
        public Dictionary<StoreId, MobileStoreConfig>? MobileStoreConfigs;
        public CrossPromoConfig? CrossPromoConfig;
        public Dictionary<string, string>? LocalizedAppName;
        public Dictionary<StoreId, Dictionary<string, string>>? LocalizedAppNameStores;
        public Dictionary<StoreId, string>? Links;
        public Dictionary<StoreId, string>? OverrideAppID;
        public float Rating;
        public int VotesCount;
        /// <summary>Base address (https) of the publisher's ad configuration server, for the priority list download.</summary>
        public string? RemotePriorityServer;

        /// <summary>The ad settings of the target store, or none when the configuration has no entry for it.</summary>
        public MobileStoreConfig? TargetStoreConfig =>
            MobileStoreConfigs != null && MobileStoreConfigs.TryGetValue(TargetStore.StoreId, out var c) ? c : null;

        /// <summary>The app's own name: its English name in <see cref="LocalizedAppName"/>, else the first one there; none when the record names none.</summary>
        public string? AppName()
        {
            if (LocalizedAppName == null) return null;
            if (LocalizedAppName.TryGetValue("en", out var en) && !string.IsNullOrWhiteSpace(en)) return en.Trim();
            foreach (var name in LocalizedAppName.Values)
                if (!string.IsNullOrWhiteSpace(name)) return name.Trim();
            return null;
        }
    }

    /// <summary>Ad settings of one store. Absent keys keep the defaults written here.</summary>
    [Serializable]
    internal class MobileStoreConfig
    {
        public int BannerCheckDelaySeconds = 0;
        public int InterstitialColdownSeconds = 0;
        public AccountId Account = AccountId.StudioOne;

        public string? Admob_appIdKey;
        public string? Admob_idInterstitial;
        public string? Admob_idReward;
        public string? Admob_idRewardInterstitial;
        public string? Admob_idBanner;
        public string? Admob_idAppopen;
        public bool Admob_useAppOpen;
        public bool Admob_useSetTagForChildDirectedTreatmentTrue;
        public bool Admob_useNpa;
        public bool Admob_useMaxContentRatingG;
        public int Admob_waitLoadAfterNormalSeconds = 1;
        public int Admob_waitLoadAfterErrorSeconds = 15;
        public Engine.Services.ScreenOrientation Admob_appOpenOrientation = Engine.Services.ScreenOrientation.Portrait;
        public List<string> Admob_testDevices = new();

        public string? VideoAds_gameId;
        public string? VideoAds_idInterstitial;
        public string? VideoAds_idReward;
        public string? VideoAds_idBanner;
        public bool VideoAds_useTestMode;
        public int VideoAds_waitLoadAfterNormalSeconds = 1;
        public int VideoAds_waitLoadAfterErrorSeconds = 15;

        public string? Kidoz_publisherId;
        /// <summary>A credential: never log, show or write it anywhere but the configuration itself.</summary>
        public string? Kidoz_securityToken;
        public int Kidoz_waitLoadAfterNormalSeconds = 1;
        public int Kidoz_waitLoadAfterErrorSeconds = 15;

        public string? Huawei_idInterstitial;
        public string? Huawei_idReward;
        public string? Huawei_idBanner;
        public string? Huawei_idSplash;
        public string? Huawei_splashOrientation;
        public string? Huawei_splashTitle;
        public string? Huawei_splashSubText;
        public bool Huawei_useTestMode;
        public int Huawei_waitLoadAfterNormalSeconds = 1;
        public int Huawei_waitLoadAfterErrorSeconds = 15;

        public string? Yandex_idInterstitial;
        public string? Yandex_idReward;
        public string? Yandex_idBanner;
        public string? Yandex_idAppOpen;
        public int Yandex_waitLoadAfterNormalSeconds = 1;
        public int Yandex_waitLoadAfterErrorSeconds = 15;

        public bool BackFill_skippableReward;
        public string? DISTRIBUTIONAppId;

        /// <summary>Pacing on top of the cooldown; absent, none (every value 0).</summary>
        public AdPacingConfig Pacing = new();
    }

    /// <summary>
    /// How often full-screen ads may come, beyond the interstitial cooldown. Counted in calendar time
    /// and kept across restarts; 0 switches a limit off.
    /// </summary>
    [Serializable]
    internal class AdPacingConfig
    {
        /// <summary>No interstitial in the first this many seconds after the very first start of the installation.</summary>
        public int FirstStartGraceSeconds = 0;
        /// <summary>At most this many interstitials in any 60 minutes.</summary>
        public int InterstitialsPerHour = 0;
        /// <summary>At most this many app-open ads in any 60 minutes.</summary>
        public int AppOpensPerHour = 0;
    }

    /// <summary>Which of the publisher's apps the cross-promotion may offer, per store.</summary>
    [Serializable]
    internal class CrossPromoConfig
    {
        public const string EXAMPLE_APP_ID = "com.example.dressup.promo";

        public Dictionary<StoreId, List<string>>? AvailableCrossPromos;

        /// <summary>Draws an app to promote: the target store's list (even empty), else DEFAULT's; each read draws anew.</summary>
        public string? BackFillAppId
        {
            get
            {
                var list = FindList();
                return list.GetRandomItem();
            }
        }

        public List<string>? GetPromosList() => FindList();

        public void DebugFillExampleData()
        {
            AvailableCrossPromos = new Dictionary<StoreId, List<string>>
            {
                [TargetStore.StoreId] = new List<string> { EXAMPLE_APP_ID },
                [StoreId.DEFAULT] = new List<string> { EXAMPLE_APP_ID },
            };
        }

        List<string>? FindList()
        {
            if (AvailableCrossPromos == null) return null;
            if (AvailableCrossPromos.TryGetValue(TargetStore.StoreId, out var list)) return list;
            return AvailableCrossPromos.TryGetValue(StoreId.DEFAULT, out var def) ? def : null;
        }
    }
}
