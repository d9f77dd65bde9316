/*
 * Numbers the stores a build can target; TargetStore fixes one as a compile-time constant.
 */
namespace ToviSubmodules.ToviCommon.StoreImplementations.Stores
{
    internal enum StoreId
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
}
