namespace Sdks.Admob;

/// <summary>An error of the consent SDK: a numeric code and a message.</summary>
internal sealed class AdmobConsentError
{
    public AdmobConsentError(int code, string message) { ErrorCode = code; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
}
