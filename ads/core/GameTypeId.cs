namespace ToviSubmodules.ToviCommon.AdsService
{
    public enum GameTypeId
    {
        DressUp = 0,
        Quest = 1,
    }
}
