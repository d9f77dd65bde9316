/*
 * Runs the end of a rewarded show, where the close report can come before the reward report.
 * OnClosed ends the show at once if the reward flag is already set; otherwise it starts a short
 * wait on that flag. Both paths meet in HandleOnClose, which gives the caller the flag's value and
 * has EndShow drop the ad and schedule the next load.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>Rewarded format: a reward reported up to 0.25 s after the close still counts.</summary>
    internal class AdmobReward : AdmobRewardedScript
    {
        IAdmobAd? _rewardedAd;
        Routine? _waitEarnReward;

        public AdmobReward(IAdmobSdk sdk) : base(AdsType.Reward, sdk) { }

        protected override string Name => "Admob - Reward";
        protected override IAdmobAd? HeldAd { get => _rewardedAd; set => _rewardedAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idReward;
        protected override float LateRewardSeconds => LATE_REWARD_SECONDS;
        public const float LATE_REWARD_SECONDS = 0.25f;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            _sdk.LoadRewarded(adUnitId, request, answer);

        public override void OnClosed()
        {
            ScriptLog("OnClosed: " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
            if (_isPlayerEarnReward)
            {
                HandleOnClose();
                return;
            }
            // Stopping an earlier wait first keeps two waits from each ending the show.
            StopRoutine(_waitEarnReward);
            _waitEarnReward = StartRoutine(CorWaitEarnReward(LATE_REWARD_SECONDS, HandleOnClose));
        }

        public IEnumerator CorWaitEarnReward(float maxTime, Action? onEnd)
        {
            double start = Time.realtimeSinceStartupAsDouble;
            // A reward 0.1 s after the close ends the loop early and the caller gets true; at 0.4
            // s it is too late, as false was already answered at about 0.25 s.
            while (!_isPlayerEarnReward && Time.realtimeSinceStartupAsDouble - start < maxTime)
                yield return null;
            ScriptLog(string.Format(CultureInfo.InvariantCulture, "Spend time: {0}", Time.realtimeSinceStartupAsDouble - start));
            onEnd?.Invoke();
            _waitEarnReward = null;
        }

        public void HandleOnClose()
        {
            ScriptLog("HandleOnClose: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            EndShow(() => _onClose?.Invoke(_isPlayerEarnReward), NormalDelay);
        }

        public override void OnFailedToOpen(string errorText)
        {
            ScriptLog("OnFailedToOpen: " + errorText);
            // A show that failed to open reports false without the wait and reloads after the
            // error delay.
            EndShow(CallOnCloseNotGained, ErrorDelay);
        }
    }
}
