using System.Numerics;
using Engine;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>The same fallback under other identifiers; no store's adapter set uses it.</summary>
    internal class CrossPromoImplementation : CrossPromoViewAdapter, IDisposable
    {
        public CrossPromoImplementation(CrossPromoAdsView? crossPromoAdsView) : base(crossPromoAdsView) { }

        // Kept for subscribers written against other adapters; this adapter shows no app-open ads, so nothing raises them.
        readonly List<Action> _onBeforeShow = new();
        readonly List<Action> _onAfterClose = new();
        public event Action AppOpen_OnBeforeShow { add => _onBeforeShow.Add(value); remove => _onBeforeShow.Remove(value); }
        public event Action AppOpen_OnAfterClose { add => _onAfterClose.Add(value); remove => _onAfterClose.Remove(value); }

        public override string ImplId => "CrossPromo";
        public override string Description => "Not supported";
        public override string PriorityId => "crosspromo";
        public void Dispose() { }
    }
}
