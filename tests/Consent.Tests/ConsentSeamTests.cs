/*
 * Runs AdmobConsentImplementation against a hand-scripted consent SDK. ScriptedConsent records the
 * calls it gets and keeps their callbacks instead of answering. The test sets the SDK's state,
 * fires the kept callback through OnSdkThread and steps a few frames so the flow can move on. The
 * order is fixed, because a callback exists only once the flow has made the matching call.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;

namespace Consent.Tests;

/// <summary>The consent flow on a consent SDK that is not the stand-in: everything it needs passes through the interface.</summary>
public sealed class ConsentSeamTests
{
    sealed class ScriptedConsent : IAdmobConsentSdk
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null until the flow makes the matching call, so firing one too early fails the test at
        /// that spot.
        /// </summary>
        public Action<AdmobConsentError?>? UpdateAnswer, ShowAnswer;
        public Action<IAdmobConsentForm?, AdmobConsentError?>? LoadAnswer;
        public AdmobConsentStatus ConsentStatus { get; set; }
        public bool Available;

        public void Update(AdmobConsentRequest request, Action<AdmobConsentError?> answer)
        {
            Calls.Add("update under-age=" + request.TagForUnderAgeOfConsent + " " + request.DebugGeography);
            UpdateAnswer = answer;
        }

        public bool IsConsentFormAvailable() => Available;
        public void Reset() => Calls.Add("reset");
        public void LoadForm(Action<IAdmobConsentForm?, AdmobConsentError?> answer) { Calls.Add("load"); LoadAnswer = answer; }

        public sealed class Form(ScriptedConsent sdk) : IAdmobConsentForm
        {
            public void Show(Action<AdmobConsentError?> onDismissed) { sdk.Calls.Add("show"); sdk.ShowAnswer = onDismissed; }
        }
    }

    [Fact]
    public void Required_consent_loads_and_shows_the_form_once_and_its_dismissal_ends_the_start_up_show()
    {
        using var r = new AdmobRig();
        var sdk = new ScriptedConsent();
        var impl = new AdmobConsentImplementation(sdk);
        impl.Init(r.Dispatcher, r.Player);
        r.Frames(2);
        // Init alone must ask for an update, with the under-age tag off and debug geography
        // disabled.
        Assert.Equal(new[] { "update under-age=False Disabled" }, sdk.Calls);

        // Status and availability are set before the answer is fired, because the flow reads them
        // when it handles that answer.
        sdk.ConsentStatus = AdmobConsentStatus.Required;
        sdk.Available = true;
        FakeVideoAds.OnSdkThread(() => sdk.UpdateAnswer!(null));
        r.Frames(3);
        Assert.Equal("load", sdk.Calls[^1]);
        Assert.True(impl.IsNeedRevokeButton);

        FakeVideoAds.OnSdkThread(() => sdk.LoadAnswer!(new ScriptedConsent.Form(sdk), null));
        r.Frames(3);
        Assert.Equal("show", sdk.Calls[^1]);

        // The status changes before the dismissal is reported, as if the user had just answered.
        sdk.ConsentStatus = AdmobConsentStatus.Obtained;
        FakeVideoAds.OnSdkThread(() => sdk.ShowAnswer!(null));
        r.Frames(3);
        // the dismissed form is gone: a new one is loaded for a later revoke, and not shown on its own
        Assert.Equal(new[] { "update under-age=False Disabled", "load", "show", "load" }, sdk.Calls);
        Assert.True(r.Log.Contains("AdmobConsentManager - OnShowConsentFrom"));
    }
}
