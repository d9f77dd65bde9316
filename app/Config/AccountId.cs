namespace ToviSubmodules.ToviMonetization.WebLinks
{
    public enum AccountId
    {
        StudioOne = 0,
        StudioTwo = 1,
        StudioThree = 2,
        StudioFour = 3,
        StudioFive = 4,
    }
}
