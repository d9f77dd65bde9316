using System.Text.Json;
using Engine;
using Engine.Services;

namespace Tovi_common.Cheats.Core
{
    /// <summary>
    /// The test devices on which the dedicated button switches the developer tools: a setting in the
    /// resource "devtools/TrustedDevices" (JSON, key "devicesIds"), not a list in code.
    /// </summary>
    internal static class TrustedDevicesData
    {
        public const string RESOURCE = "devtools/TrustedDevices";

        static readonly HostSlot<List<string>?> s_overrideSlot = new();
        static List<string>? s_override { get => s_overrideSlot.Value; set => s_overrideSlot.Value = value; }
        static readonly HostSlot<List<string>?> s_loadedSlot = new();
        static List<string>? s_loaded { get => s_loadedSlot.Value; set => s_loadedSlot.Value = value; }
        static readonly HostSlot<object?> s_loadedFromSlot = new();
        static object? s_loadedFrom { get => s_loadedFromSlot.Value; set => s_loadedFromSlot.Value = value; }

        /// <summary>The trusted identifiers (32 lower-case hexadecimal digits each). Throws when the setting cannot be read.</summary>
        public static List<string> DevicesIds
        {
            get
            {
                if (s_override != null) return s_override;
                var store = EngineHost.Current.Resources;
                if (s_loaded != null && ReferenceEquals(s_loadedFrom, store)) return s_loaded;
                s_loaded = Load(store.LoadText(RESOURCE));
                s_loadedFrom = store;
                return s_loaded;
            }
        }

        /// <summary>Replaces the list for this process (tests); null goes back to the setting.</summary>
        public static void Override(IEnumerable<string>? ids) => s_override = ids == null ? null : new List<string>(ids);

        /// <summary>True when the identifier is one of the list; errors reading either are the caller's to handle.</summary>
        public static bool IsTrusted(string? deviceId) => deviceId != null && DevicesIds.Contains(deviceId, StringComparer.Ordinal);

        internal static List<string> Load(string? text)
        {
            if (text == null) throw new InvalidDataException($"The resource '{RESOURCE}' is missing.");
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("devicesIds", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"The resource '{RESOURCE}' has no list \"devicesIds\".");
            var ids = new List<string>();
            foreach (var e in arr.EnumerateArray())
            {
                var id = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                if (DeviceIdentity.IsValid(id) && id == id!.ToLowerInvariant()) ids.Add(id);
                else Log.Error($"{RESOURCE}: an entry is not 32 lower-case hexadecimal digits; it is skipped.");
            }
            return ids;
        }
    }
}
