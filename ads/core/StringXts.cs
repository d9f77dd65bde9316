/*
 * Gives strings a log call that writes only in a development build, and gives lists small
 * membership, add, random-pick and emptiness helpers. The helpers keep no state, and as extension
 * methods they can be called on a null list. The overloads for concrete types forward to one
 * general version where there is logic to share.
 */
using System.Diagnostics;

namespace Tovi_common.General.Extentions
{
    /// <summary>Development-only log lines: silent in a released application.</summary>
    internal static class StringXts
    {
        public static void LogEditor(this string value)
        {
            if (!IsDevelopment()) return;
            Engine.Log.Info(value);
        }

        public static void LogEditor(this string value, string color)
        {
            if (!IsDevelopment()) return;
            // The colour only decorates editor consoles; plain logs carry the text alone.
            _ = color;
            Engine.Log.Info(value);
        }

        /// <summary>
        /// A missing host counts as not development, so logging before the engine host exists is
        /// silently dropped.
        /// </summary>
        static bool IsDevelopment()
        {
            var host = Engine.EngineHost.CurrentOrNull;
            return host != null && host.Device.isDevelopmentBuild;
        }
    }

    /// <summary>Small list operations shared by the ad and cross-promotion code.</summary>
    internal static class ListExtensions
    {
        public static bool IsOneOf<T>(this T value, IEnumerable<T>? list)
        {
            if (list == null) return false;
            var cmp = EqualityComparer<T>.Default;
            foreach (var item in list)
                if (cmp.Equals(item, value)) return true;
            return false;
        }

        /// <summary>
        /// The cast picks the sequence overload; without it the array would bind to this method
        /// again and recurse without end.
        /// </summary>
        public static bool IsOneOf<T>(this T value, params T[] list) => IsOneOf(value, (IEnumerable<T>)list);

        /// <summary>
        /// Returns the value itself so creation and registration fit in one expression, even when a
        /// set already held it.
        /// </summary>
        public static T AddTo<T>(this T value, ICollection<T> collection)
        {
            collection.Add(value);
            return value;
        }

        /// <summary>Default for a missing or empty list, otherwise a uniformly drawn element.</summary>
        public static T? GetRandomItem<T>(this IReadOnlyList<T>? list)
        {
            if (list == null || list.Count == 0) return default;
            // The upper bound is exclusive: three elements give index 0, 1 or 2.
            return list[Random.Shared.Next(list.Count)];
        }

        public static T? GetRandomItem<T>(this List<T>? list) => GetRandomItem((IReadOnlyList<T>?)list);
        public static T? GetRandomItem<T>(this T[]? list) => GetRandomItem((IReadOnlyList<T>?)list);

        public static bool IsNullOrEmpty<T>(this ICollection<T>? collection) => collection == null || collection.Count == 0;
        public static bool IsNullOrEmpty<T>(this List<T>? collection) => collection == null || collection.Count == 0;
        public static bool IsNullOrEmpty<T>(this T[]? collection) => collection == null || collection.Length == 0;
    }
}
