/*
 * Overrides the configured consent region, except for Disabled, which keeps it.
 */
namespace Sdks.Admob;

internal enum AdmobDebugGeography { Disabled, Eea, NotEea }
