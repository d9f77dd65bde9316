namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>How an interface element is fitted to the screen; its users give each value its meaning.</summary>
    internal enum Align
    {
        None = 0,
        Top = 1,
        Bottom = 2,
        Full = 3,
        FullScreen = 4,
    }
}
