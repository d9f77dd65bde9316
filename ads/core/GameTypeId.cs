/*
 * Tells two kinds of game apart; an unset value reads as DressUp.
 */
namespace ToviSubmodules.ToviCommon.AdsService
{
    internal enum GameTypeId
    {
        DressUp = 0,
        Quest = 1,
    }
}
