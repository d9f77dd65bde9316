namespace ToviSubmodules.ToviCommon.StoreImplementations.Stores
{
    /// <summary>The store this build targets; fixed when the app is built.</summary>
    internal static class TargetStore
    {
        public const StoreId BUILD_STORE = StoreId.STORE_GOOGLEPLAY;

        public static StoreId StoreId => BUILD_STORE;
    }
}
