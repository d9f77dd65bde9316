namespace ToviSubmodules.ToviCommon.StoreImplementations.Stores
{
    public enum StoreId
    {
        DEFAULT = 0,
        STORE_GOOGLEPLAY = 1,
        STORE_APPSTORE = 2,
        STORE_AMAZON = 3,
        STORE_HUAWEI = 4,
        STORE_YANDEX = 5,
        STORE_CRAZY = 6,
        STORE_PIX = 7,
        STORE_DISTRIBUTION = 8,
    }

    /// <summary>The store this build targets; fixed when the app is built.</summary>
    public static class TargetStore
    {
        public const StoreId BUILD_STORE = StoreId.STORE_GOOGLEPLAY;

        public static StoreId StoreId => BUILD_STORE;
    }
}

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
