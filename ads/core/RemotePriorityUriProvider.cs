using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

/// <summary>Builds the priority list download link and the shipped copy's file name for a store.</summary>
internal static class RemotePriorityUriProvider
{
    public const string PATH = "/ads/ads.php";
    public const string FILE_PREFIX = "remotePriority_";

    static readonly Dictionary<StoreId, string> _storeIdAliases = new()
    {
        [StoreId.STORE_HUAWEI] = "huawei",
        [StoreId.STORE_APPSTORE] = "ios",
        [StoreId.STORE_GOOGLEPLAY] = "gp",
        [StoreId.STORE_YANDEX] = "_yandex",
        [StoreId.STORE_DISTRIBUTION] = "_gd",
        [StoreId.STORE_CRAZY] = "_crazy",
    };

    static readonly Engine.HostSlot<string?> s_serverAddressSlot = new();
    static string? _serverAddress { get => s_serverAddressSlot.Value; set => s_serverAddressSlot.Value = value; }
    static readonly Engine.HostSlot<string?> s_appIdSlot = new();
    static string? _appId { get => s_appIdSlot.Value; set => s_appIdSlot.Value = value; }

    /// <summary>The server base address and the app identifier, both from the configuration.</summary>
    public static void Configure(string? serverAddress, string? appId)
    {
        _serverAddress = string.IsNullOrWhiteSpace(serverAddress) ? null : serverAddress.Trim().TrimEnd('/');
        _appId = string.IsNullOrWhiteSpace(appId) ? null : appId.Trim();
    }

    public static string? ServerAddress => _serverAddress;

    public static string? GetAlias(StoreId storeId) => _storeIdAliases.TryGetValue(storeId, out var a) ? a : null;

    /// <summary>The download link, or none when the store has no alias or the server or app id is not configured.</summary>
    public static string? GetLink(StoreId storeId)
    {
        var alias = GetAlias(storeId);
        if (alias == null || _serverAddress == null || _appId == null) return null;
        return _serverAddress + PATH + "?id=" + Uri.EscapeDataString(_appId) + "&store=" + Uri.EscapeDataString(alias);
    }

    /// <summary>"remotePriority_" + alias, or none for a store without an alias.</summary>
    public static string? GetFileNameWithoutXtFor(StoreId storeId)
    {
        var alias = GetAlias(storeId);
        return alias == null ? null : FILE_PREFIX + alias;
    }
}
