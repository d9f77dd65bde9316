using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using Sim = Sdks.Admob;

namespace ToviSubmodules.ToviCommon.StandIns
{
    /// <summary>The consent flow's SDK on the local stand-in (whose answers are stored in the running host's data folder).</summary>
    internal sealed class StandInAdmobConsentSdk : IAdmobConsentSdk
    {
        /// <summary>
        /// The request and its device list must not be null; the list is copied into a new one. Any
        /// debug geography other than Eea or NotEea becomes Disabled.
        /// </summary>
        public void Update(AdmobConsentRequest request, Action<AdmobConsentError?> answer)
        {
            var parameters = new Sim.AdmobConsentRequestParameters
            {
                TagForUnderAgeOfConsent = request.TagForUnderAgeOfConsent,
                ConsentDebugSettings = new Sim.AdmobConsentDebugSettings
                {
                    DebugGeography = request.DebugGeography switch
                    {
                        AdmobDebugGeography.Eea => Sim.AdmobDebugGeography.Eea,
                        AdmobDebugGeography.NotEea => Sim.AdmobDebugGeography.NotEea,
                        _ => Sim.AdmobDebugGeography.Disabled,
                    },
                    TestDeviceHashedIds = new List<string>(request.TestDeviceHashedIds),
                },
            };
            Sim.AdmobConsentInformation.Update(parameters, e => answer(Error(e)));
        }

        public AdmobConsentStatus ConsentStatus => StandInAdmobSdk.Status(Sim.AdmobConsentInformation.ConsentStatus);

        public bool IsConsentFormAvailable() => Sim.AdmobConsentInformation.IsConsentFormAvailable();

        public void Reset() => Sim.AdmobConsentInformation.Reset();

        /// <summary>
        /// Form and error are converted separately, so a null on either side stays null for the
        /// caller.
        /// </summary>
        public void LoadForm(Action<IAdmobConsentForm?, AdmobConsentError?> answer) =>
            Sim.AdmobConsentForm.Load((form, e) => answer(form == null ? null : new Form(form), Error(e)));

        static AdmobConsentError? Error(Sim.AdmobConsentError? e) => e == null ? null : new AdmobConsentError(e.ErrorCode, e.Message);

        /// <summary>
        /// Wraps one loaded form, so that its dismissal error is converted as well.
        /// </summary>
        sealed class Form : IAdmobConsentForm
        {
            readonly Sim.AdmobConsentForm _form;
            public Form(Sim.AdmobConsentForm form) { _form = form; }
            public void Show(Action<AdmobConsentError?> onDismissed) => _form.Show(e => onDismissed(Error(e)));
        }
    }
}
