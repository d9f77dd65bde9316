using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;

namespace ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob
{
    /// <summary>
    /// The ad network's consent SDK as the consent flow uses it (it comes with the network's SDK:
    /// <see cref="IAdmobSdk.Consent"/>). Answers may come on threads of the SDK.
    /// </summary>
    public interface IAdmobConsentSdk
    {
        /// <summary>Fetches the consent information; the answer carries an error, or none on success.</summary>
        void Update(AdmobConsentRequest request, Action<AdmobConsentError?> answer);

        /// <summary>The consent status the last update brought.</summary>
        AdmobConsentStatus ConsentStatus { get; }

        /// <summary>A consent form can be loaded for the player.</summary>
        bool IsConsentFormAvailable();

        /// <summary>Forgets the stored consent information.</summary>
        void Reset();

        /// <summary>Loads the consent form; the answer carries the form, or none and the error.</summary>
        void LoadForm(Action<IAdmobConsentForm?, AdmobConsentError?> answer);
    }

    /// <summary>A loaded consent form; the answer comes when the user dismissed it (none) or it could not show (the error).</summary>
    public interface IAdmobConsentForm
    {
        /// <summary>Puts the form in front of the player.</summary>
        void Show(Action<AdmobConsentError?> onDismissed);
    }

    /// <summary>What a consent information update asks: the under-age tag and the debug settings.</summary>
    public sealed record AdmobConsentRequest(bool TagForUnderAgeOfConsent, AdmobDebugGeography DebugGeography, IReadOnlyList<string> TestDeviceHashedIds);

    /// <summary>Where the consent SDK pretends the test device is.</summary>
    public enum AdmobDebugGeography
    {
        /// <summary>Where the device really is.</summary>
        Disabled,
        /// <summary>In the European Economic Area: consent is required.</summary>
        Eea,
        /// <summary>Outside it.</summary>
        NotEea,
    }

    /// <summary>An error of the consent SDK: a numeric code and a message.</summary>
    public sealed record AdmobConsentError(int ErrorCode, string Message);
}
