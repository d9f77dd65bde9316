/*
 * Runs Kidoz rewarded ads and tells the caller whether the reward was earned. Show stores the
 * callback and clears the reward flag, the done report sets the flag, and the close answers at
 * once or after a short wait for a late reward. A show released after a lost close keeps its
 * caller in a second field, answered through AnswerReleasedShow or AnswerReleasedCaller. Both
 * paths read the same reward flag, so the order of steps in Show matters.
 */
using System.Collections;
using Engine;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    internal class KidozReward : KidozFullScreenScript
    {
        public const float LATE_REWARD_SECONDS = 0.25f;

        bool _isPlayerEarnReward;
        Action<bool>? _callOnClose;
        /// <summary>
        /// Kept so that a repeated close can stop the running wait before starting another.
        /// </summary>
        Routine? _waitEarnReward;

        public KidozReward(AdsType adsType, IKidozSdk sdk) : base(adsType, sdk) { }

        protected override string Name => "Kidoz - Reward";

        protected override void Subscribe()
        {
            _sdk.RewardedOpened += OnOpened;
            _sdk.RewardedClosed += OnClosed;
            _sdk.RewardedReady += OnLoaded;
            _sdk.RewardedLoadFailed += OnLoadFail;
            _sdk.RewardedNoOffers += OnNoOffers;
            _sdk.RewardedVideoStarted += OnRewardedStarted;
            _sdk.RewardedDone += OnRewardedDone;
        }

        protected override void AskSdkToLoad() => _sdk.LoadRewarded(false);

        public void Show(Action<bool>? callOnClose)
        {
            if (!IsReadyToShow()) return;
            ScriptLog("Show");
            _callOnClose = callOnClose;
            BeginShow();
            // Must stay after BeginShow, so that a released caller answered on the way to a new
            // show still reads the old flag.
            _isPlayerEarnReward = false;
            _sdk.ShowRewarded();
        }

        public void OnRewardedStarted(string value) => CallInMainThread(() => ScriptLog("OnRewardedStarted"));

        public void OnRewardedDone(string value) => CallInMainThread(() =>
        {
            ScriptLog("OnRewardedDone");
            _isPlayerEarnReward = true;
        });

        public void OnClosed(string value) => CallInMainThread(() =>
        {
            if (!TakeShowEnd("OnClosed", AnswerReleasedShow)) return;
            ScriptLog("OnClosed: " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
            if (_isPlayerEarnReward)
            {
                HandleOnClose();
                return;
            }
            // The reward report may come just after the close.
            if (_waitEarnReward != null) StopRoutine(_waitEarnReward);
            _waitEarnReward = null;
            var r = StartRoutine(CorWaitEarnReward(LATE_REWARD_SECONDS, HandleOnClose));
            // A routine already done is not stored, so the field holds a wait only while one is
            // running.
            _waitEarnReward = r is { IsDone: false } ? r : null;
        });

        // The show the ads service gave up on keeps its caller; its late close still waits for a late reward.
        Action<bool>? _releasedCallOnClose;

        protected override void ReleaseAfterLostClose()
        {
            // Set aside because the next Show overwrites _callOnClose while this caller is still
            // owed an answer.
            _releasedCallOnClose = _callOnClose;
            base.ReleaseAfterLostClose();
        }

        void AnswerReleasedShow()
        {
            var answer = _releasedCallOnClose;
            // Emptied before the answer, so AnswerReleasedCaller finds null afterwards and does
            // not answer the same caller again.
            _releasedCallOnClose = null;
            ScriptLog("OnClosed (released): " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
            // the SDK's reports name no show: a reward counts for the released one only while no new show is up
            AnswerAfterLateReward(() => _isPlayerEarnReward && !_awaitingClose, answer, LATE_REWARD_SECONDS);
        }

        // called before a new show resets the reward flag (or when no close came in time): a reward reported since the release is the released show's
        protected override void AnswerReleasedCaller()
        {
            var answer = _releasedCallOnClose;
            _releasedCallOnClose = null;
            answer?.Invoke(_isPlayerEarnReward);
        }

        public IEnumerator CorWaitEarnReward(float maxTime, Action? onEnd)
        {
            double start = Time.realtimeSinceStartupAsDouble;
            while (true)
            {
                double spent = Time.realtimeSinceStartupAsDouble - start;
                // With a limit of 0.25, a reward seen at 0.1 seconds ends the wait early; without
                // one, it ends on the first pass at or past the limit.
                if (_isPlayerEarnReward || spent >= maxTime)
                {
                    ScriptLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Spend time: {0}", spent));
                    _waitEarnReward = null;
                    onEnd?.Invoke();
                    yield break;
                }
                yield return null;
            }
        }

        public void HandleOnClose()
        {
            ScriptLog("HandleOnClose: gain=" + (_isPlayerEarnReward ? "True" : "False"));
            // Cleared before the callback, so the caller already sees this format as not
            // executing.
            _isShowing = false;
            _callOnClose?.Invoke(_isPlayerEarnReward);
            RequestNewAdAfter(_mobileStoreConfig.Kidoz_waitLoadAfterNormalSeconds);
        }
    }
}
