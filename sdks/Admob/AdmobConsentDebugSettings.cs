/*
 * Debug options for a consent update; the geography can override the configured region.
 */
namespace Sdks.Admob;

internal sealed class AdmobConsentDebugSettings
{
    public AdmobDebugGeography DebugGeography { get; init; } = AdmobDebugGeography.Disabled;
    public List<string> TestDeviceHashedIds { get; init; } = new();
}
