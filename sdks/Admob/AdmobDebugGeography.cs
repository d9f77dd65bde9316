namespace Sdks.Admob;

public enum AdmobDebugGeography { Disabled, Eea, NotEea }
