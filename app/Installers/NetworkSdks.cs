using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.StandIns;

namespace ToviSubmodules.ToviCommon.General.Installers
{
    /// <summary>
    /// The SDKs the network adapters talk to, one per network. <see cref="StandIns"/> are the local
    /// stand-ins; a game with bindings to the vendors' SDKs passes its own.
    /// </summary>
    public sealed record NetworkSdks(IAdmobSdk Admob, IKidozSdk Kidoz, IVideoAdsSdk VideoAds)
    {
        /// <summary>The local stand-ins of the three networks (test ads in the game's window).</summary>
        public static NetworkSdks StandIns() => new(new StandInAdmobSdk(), new StandInKidozSdk(), new StandInVideoAdsSdk());

        /// <summary>Registers the three, so each adapter finds its SDK in the container.</summary>
        public void BindTo(DiContainer container)
        {
            container.Bind<IAdmobSdk>().FromInstance(Admob).AsSingle();
            container.Bind<IKidozSdk>().FromInstance(Kidoz).AsSingle();
            container.Bind<IVideoAdsSdk>().FromInstance(VideoAds).AsSingle();
        }
    }
}
