/*
 * Accounts for store settings; configuration JSON must give their names, not numbers.
 */
namespace ToviSubmodules.ToviMonetization.WebLinks
{
    internal enum AccountId
    {
        StudioOne = 0,
        StudioTwo = 1,
        StudioThree = 2,
        StudioFour = 3,
        StudioFive = 4,
    }
}
