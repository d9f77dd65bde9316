using System.Text.Json;
using System.Text.Json.Serialization;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.App.Provider
{
    internal interface IAppConfigProvider
    {
        AppConfig AppConfig { get; }
    }

    /// <summary>A configuration resource that is missing or unusable; start-up cannot go on without it.</summary>
    internal sealed class AppConfigException : Exception
    {
        public AppConfigException(string resourcePath, string problem)
            : base($"Configuration resource '{resourcePath}' {problem}")
        {
            ResourcePath = resourcePath;
        }

        public string ResourcePath { get; }

        /// <summary>The configuration error behind an exception (the container wraps what constructors throw), or none.</summary>
        public static AppConfigException? FindIn(Exception? ex)
        {
            for (var e = ex; e != null; e = e.InnerException)
                if (e is AppConfigException found) return found;
            return null;
        }
    }

    /// <summary>Reads the app's configuration once, from "AppConfig/" + the target store's name.</summary>
    internal class AppConfigProvider : IAppConfigProvider
    {
        public const string RESOURCE_FOLDER = "AppConfig";

        readonly AppConfig _appConfig;

        public AppConfigProvider() : this(Load(ResourcePathFor(TargetStore.StoreId))) { NameTheApp(Engine.EngineHost.CurrentOrNull, _appConfig); }

        /// <summary>
        /// A host that was not told the app's name (as a platform tells it) takes it from the record, so
        /// the window's title and what the SDKs show (the consent form) are this game's name.
        /// </summary>
        public static void NameTheApp(Engine.EngineHost? host, AppConfig config)
        {
            if (host == null || host.Device.productName != null || config.AppName() is not { } name) return;
            host.SetProductName(name);
        }

        AppConfigProvider(AppConfig config) { _appConfig = config; }

        /// <summary>A provider over a record already in hand (tests, tools).</summary>
        public static AppConfigProvider FromConfig(AppConfig config) => new(config ?? throw new ArgumentNullException(nameof(config)));

        public AppConfig AppConfig => _appConfig;

        public static string ResourcePathFor(StoreId store) => RESOURCE_FOLDER + "/" + store;

        /// <summary>Options shared by every reader of configuration records: public fields, enum names as values and map keys.</summary>
        public static readonly JsonSerializerOptions JsonOptions = new()
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
            // the configuration's shape is made at build time (it is read before the first frame);
            // any other type still gets the reflection reader
            TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
                AppConfigJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
        };

        public static AppConfig Load(string resourcePath)
        {
            string? text;
            try { text = Engine.Content.Resources.LoadText(resourcePath); }
            catch (Exception ex) { throw new AppConfigException(resourcePath, "cannot be read: " + ex.Message); }
            if (text == null) throw new AppConfigException(resourcePath, "does not exist in the content folder.");
            return Parse(resourcePath, text);
        }

        public static AppConfig Parse(string resourcePath, string text)
        {
            AppConfig? cfg;
            try { cfg = Engine.Content.ContentFileException.ReadJson<AppConfig>(resourcePath, text, JsonOptions); }
            catch (Engine.Content.ContentFileException ex)
            {
                // The reader's message names the path and line, never the values, so no secret leaks.
                throw new AppConfigException(resourcePath, "is not valid configuration JSON: " + ex.Message);
            }
            if (cfg == null) throw new AppConfigException(resourcePath, "holds no configuration object.");
            if (string.IsNullOrWhiteSpace(cfg.AppId))
                throw new AppConfigException(resourcePath, "has no \"AppId\".");
            var target = TargetStore.StoreId;
            if (cfg.MobileStoreConfigs == null || !cfg.MobileStoreConfigs.TryGetValue(target, out var store) || store == null)
                throw new AppConfigException(resourcePath, $"has no \"MobileStoreConfigs\" entry for the target store {target}.");
            var pacing = store.Pacing;
            if (pacing == null) store.Pacing = new AdPacingConfig();
            else if (pacing.FirstStartGraceSeconds < 0 || pacing.InterstitialsPerHour < 0 || pacing.AppOpensPerHour < 0)
                throw new AppConfigException(resourcePath, $"has a negative \"Pacing\" value for {target} (0 switches a limit off).");
            return cfg;
        }
    }

    [JsonSerializable(typeof(AppConfig))]
    internal partial class AppConfigJson : JsonSerializerContext { }
}
