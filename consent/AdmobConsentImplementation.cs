/*
 * Runs the consent flow as one long routine over an SDK that answers through callbacks. Init
 * stores the executor and starts CorStart, which requests the consent information, loads a form,
 * shows it if required, and then keeps watching so that a used form is replaced. SDK answers may
 * arrive on other threads, so they go through Post to the main thread, where consentForm, the
 * answer counters and the callbacks are touched. Revoke and the Debug methods use the same
 * requests as the routine, which is why the routine also watches the counters.
 */
using System.Collections;
using Engine;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;

namespace ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob
{
    /// <summary>
    /// The consent flow on the ad network's consent SDK: fetch the consent information until that
    /// succeeds, keep a form loaded while one is available, show it once on its own when consent is
    /// required, and again whenever the user revokes.
    /// </summary>
    internal class AdmobConsentImplementation : BaseLogScript, IConsentImplementation
    {
        readonly IAdmobConsentSdk _sdk;
        /// <summary>
        /// Null means no form is ready, and that is what makes CorStart load one. A successful load
        /// sets it and the end of a show clears it.
        /// </summary>
        IAdmobConsentForm? consentForm;
        IMainThreadExecutor? mainThreadExecutor;
        Component? routinePlayer;
        /// <summary>
        /// One slot per kind of request: a newer request replaces the older callback, and an
        /// arriving answer calls whatever the slot holds then.
        /// </summary>
        Action<bool, string?>? onUpdateConsentInfo;
        Action<bool, string?>? onLoadConsentForm;
        Action<bool, string?>? onShowConsentFrom;

        public AdmobConsentImplementation(IAdmobConsentSdk sdk)
        {
            _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        }

        public override string? ScriptName { get => "AdmobConsentManager"; set { } }

        /// <summary>True while a full-screen ad is up; the start-up form waits for it to go (set by the consent service).</summary>
        public Func<bool>? IsFullScreenAdUp { get; set; }

        // Answers counted, so the start-up routine notices its answer even when a developer-panel
        // request of the same kind took over the completion slot meanwhile.
        int _updateAnswers, _formLoadAnswers;
        bool _lastUpdateOk;

        public event Action? OnUpdateStatus;

        /// <summary>The loaded form, when there is one (tests, developer panel).</summary>
        public bool IsFormLoaded => consentForm != null;

        /// <summary>
        /// Read from the SDK on each access, so listeners of OnUpdateStatus should ask again when
        /// it is raised.
        /// </summary>
        public bool IsNeedRevokeButton =>
            _sdk.ConsentStatus is AdmobConsentStatus.Obtained or AdmobConsentStatus.Required;

        public void Init(IMainThreadExecutor mainThreadExecutor, Component routinePlayer)
        {
            // Must be set before the routine starts, because Post drops answers while there is no
            // executor.
            this.mainThreadExecutor = mainThreadExecutor;
            this.routinePlayer = routinePlayer;
            routinePlayer.StartRoutine(CorStart());
        }

        /// <summary>
        /// Shows the form already loaded; with none loaded it only logs. After the show, CorStart
        /// sees the empty consentForm and loads the next one.
        /// </summary>
        public void Revoke() => ShowConsentForm(null);

        public string DebugStatus =>
            string.Format("IsNeedRevokeButton: {0}\n", IsNeedRevokeButton)
            + "\n"
            + string.Format("ConsentStatus: {0}\n", _sdk.ConsentStatus)
            + string.Format("IsConsentFormAvailable: {0}, LOADED: {1}\n", _sdk.IsConsentFormAvailable(), consentForm != null);

        public void DebugReset()
        {
            _sdk.Reset();
            // Raised at once so listeners see the status after the reset, and raised again when
            // the new update is answered.
            OnUpdateStatus?.Invoke();
            UpdateConsentInfo(null);
        }

        public void DebugUpdate() => UpdateConsentInfo(null);
        public void DebugLoadForm() => LoadConsentForm(null);
        public void DebugShowForm() => ShowConsentForm(null);

        public IEnumerator CorStart()
        {
            yield return null;

            bool isUpdated = false, isUpdatingNow = false;
            while (true)
            {
                isUpdatingNow = true;
                // Taken before the request, so that an answer arriving during the call still
                // counts as new. Example: with 3 here, a panel request that takes the slot leaves
                // isUpdatingNow true, but its answer raises the counter to 4 and ends the wait.
                int updatesBefore = _updateAnswers;
                UpdateConsentInfo((ok, _) => { isUpdated = ok; isUpdatingNow = false; });
                while (isUpdatingNow && _updateAnswers == updatesBefore) yield return null;
                // Still true means our callback was replaced, so the outcome is read from the
                // recorded answer instead.
                if (isUpdatingNow) isUpdated = _lastUpdateOk;
                if (isUpdated) break;
                // A failed update is retried after this pause, with no limit on attempts; no form
                // is loaded by this routine before one succeeds.
                yield return new WaitRealSeconds(15);
            }

            bool wasShownedOnStart = false;
            // Does not end by itself: it has to stay running to replace the form after each show.
            while (true)
            {
                if (!_sdk.IsConsentFormAvailable())
                {
                    yield return null;
                    continue;
                }
                while (consentForm == null)
                {
                    bool isFormLoadingNow = true;
                    int loadsBefore = _formLoadAnswers;
                    // The result is ignored because consentForm itself tells whether a form
                    // arrived.
                    LoadConsentForm((_, _) => isFormLoadingNow = false);
                    while (isFormLoadingNow && _formLoadAnswers == loadsBefore) yield return null;
                    if (consentForm == null) yield return new WaitRealSeconds(15);
                }
                if (!wasShownedOnStart && _sdk.ConsentStatus == AdmobConsentStatus.Required)
                {
                    // never over a full-screen ad (a rewarded ad the child is watching): after it
                    if (IsFullScreenAdUp?.Invoke() == true)
                    {
                        // Going round again rechecks availability, form and status, as these may
                        // change while the ad is up.
                        yield return null;
                        continue;
                    }
                    // Set before the show, so a form that fails to show is not put up
                    // automatically a second time.
                    wasShownedOnStart = true;
                    bool isDismissed = false;
                    ShowConsentForm((_, _) => isDismissed = true);
                    while (!isDismissed) yield return null;
                    // The form was cleared before the callback ran, so the next round loads a
                    // fresh one for a later Revoke.
                    continue;
                }
                yield return null;
            }
        }

        public void UpdateConsentInfo(Action<bool, string?>? onComplete)
        {
            ScriptLog("UpdateConsentInfo");
            // Stored before the SDK is called, in case the answer comes during the call.
            onUpdateConsentInfo = onComplete;
            _sdk.Update(new AdmobConsentRequest(false, AdmobDebugGeography.Disabled, Array.Empty<string>()), OnConsentInfoUpdated);
        }

        /// <summary>
        /// Code 3 with message "timeout" gives "3 - timeout".
        /// </summary>
        static string ErrorText(AdmobConsentError error) => string.Format("{0} - {1}", error.ErrorCode, error.Message);

        /// <summary>The SDK's answer, on any thread.</summary>
        public void OnConsentInfoUpdated(AdmobConsentError? error)
        {
            var text = error != null ? ErrorText(error) : null;
            Post(() =>
            {
                if (text != null) ScriptLog("OnConsentInfoUpdated - error: '" + text + "'");
                else ScriptLog(string.Format("OnConsentInfoUpdated - available: {0}, status: {1}.",
                    _sdk.IsConsentFormAvailable(), _sdk.ConsentStatus));
                // Outcome and counter are written before the event and callback, so the routine
                // can see the answer whatever those handlers do.
                _lastUpdateOk = text == null;
                _updateAnswers++;
                OnUpdateStatus?.Invoke();
                onUpdateConsentInfo?.Invoke(text == null, text);
            });
        }

        public void LoadConsentForm(Action<bool, string?>? onLoadConsentForm)
        {
            ScriptLog("LoadConsentForm");
            this.onLoadConsentForm = onLoadConsentForm;
            _sdk.LoadForm(OnLoadConsentForm);
        }

        public void OnLoadConsentForm(IAdmobConsentForm? form, AdmobConsentError? error)
        {
            var text = error != null ? ErrorText(error) : null;
            Post(() =>
            {
                if (text != null) ScriptLog("OnLoadConsentForm - error: '" + text + "'");
                else
                {
                    ScriptLog("OnLoadConsentForm");
                    // Only an answer without an error replaces the form; after a failed load an
                    // earlier one stays usable.
                    consentForm = form;
                }
                // Failures count too, otherwise a routine whose callback was replaced would go on
                // waiting.
                _formLoadAnswers++;
                onLoadConsentForm?.Invoke(text == null, text);
            });
        }

        public void ShowConsentForm(Action<bool, string?>? onShowConsentFrom)
        {
            this.onShowConsentFrom = onShowConsentFrom;
            if (consentForm != null)
            {
                ScriptLog("ShowConsentForm");
                consentForm.Show(OnShowConsentFrom);
                return;
            }
            ScriptLog("ShowConsentForm - error: " + "Is not loaded now!");
            // With no form the callback runs at once, inside this call, and OnUpdateStatus is not
            // raised.
            onShowConsentFrom?.Invoke(false, "Is not loaded now!");
        }

        public void OnShowConsentFrom(AdmobConsentError? error)
        {
            var text = error != null ? ErrorText(error) : null;
            Post(() =>
            {
                if (text != null) ScriptLog("OnShowConsentFrom - error: '" + text + "'");
                else ScriptLog("OnShowConsentFrom");
                // Dropped after success and error alike: one load serves one show.
                consentForm = null;
                OnUpdateStatus?.Invoke();
                onShowConsentFrom?.Invoke(text == null, text);
            });
        }

        void Post(Action action)
        {
            // Reached when a request is made before Init: the answer is logged as dropped, with no
            // counter raised and no callback called.
            if (mainThreadExecutor == null)
            {
                Log.Error(ScriptName + " - no main-thread executor set, answer dropped");
                return;
            }
            mainThreadExecutor.ExecuteInMainThread(action);
        }
    }
}
