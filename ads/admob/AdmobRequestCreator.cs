using Engine;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>Builds the ad request of every AdMob load and the SDK's global request configuration.</summary>
    internal class AdmobRequestCreator
    {
        static readonly HostSlot<AdmobRequestCreator?> s_instSlot = new();
        static AdmobRequestCreator? s_inst { get => s_instSlot.Value; set => s_instSlot.Value = value; }

        public static AdmobRequestCreator Inst => s_inst ??= new AdmobRequestCreator();

        /// <summary>A new request for one load; none when there is no store configuration.</summary>
        public AdmobAdRequest? CreateAdRequest(MobileStoreConfig? mobileStoreConfig)
        {
            if (mobileStoreConfig == null) return null;
            var request = new AdmobAdRequest();
            if (mobileStoreConfig.Admob_useNpa) request.AddExtra("npa", "1");
            if (mobileStoreConfig.Admob_useMaxContentRatingG) request.AddExtra("max_ad_content_rating", "G");
            return request;
        }

        public AdmobRequestConfiguration? CreateRequestConfiguration(MobileStoreConfig? mobileStoreConfig)
        {
            if (mobileStoreConfig == null) return null;
            bool? childDirected = mobileStoreConfig.Admob_useSetTagForChildDirectedTreatmentTrue ? true : null;
            var devices = mobileStoreConfig.Admob_testDevices ?? new List<string>();
            // the list's own text form on purpose: device identifiers stay out of the log
            Log.Info(string.Format("AdMob: mobileStoreConfig.Admob_testDevices = {0}", devices));
            Log.Info(string.Format("AdMob: mobileStoreConfig.Admob_testDevicesCnt = {0}", devices.Count));
            return new AdmobRequestConfiguration(childDirected, devices.ToArray());
        }
    }
}
