/*
 * Input to AdmobConsentInformation.Update, where missing debug settings count as Disabled
 * geography.
 */
namespace Sdks.Admob;

internal sealed class AdmobConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public AdmobConsentDebugSettings? ConsentDebugSettings { get; init; }
}
