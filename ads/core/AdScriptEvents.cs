using Engine;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>One line a format script wrote about its network (load, show, close, failure, wait).</summary>
    internal readonly record struct AdScriptEvent(double Time, string Text);

    /// <summary>
    /// The last <see cref="Capacity"/> lines of every format script ("Admob - Interstitial", ...), kept as
    /// they are written so the ad inspector can show what each network reported and when. Nothing is
    /// done per frame; a line costs one slot of a fixed ring.
    /// </summary>
    internal static class AdScriptEvents
    {
        public const int Capacity = 50;

        sealed class Ring
        {
            public readonly AdScriptEvent[] items = new AdScriptEvent[Capacity];
            public int start, count;
        }

        // One book of lines per host; its dictionary is its lock.
        sealed class Book
        {
            public readonly Dictionary<string, Ring> rings = new(StringComparer.Ordinal);
            public readonly List<string> names = new();
            public long version;
        }

        static readonly HostSlot<Book> s_bookSlot = new(static () => new Book());

        /// <summary>Raised by every line written.</summary>
        public static long Version { get { var b = s_bookSlot.Value; lock (b.rings) return b.version; } }

        public static void Record(string? scriptName, string text)
        {
            var name = scriptName ?? "";
            var time = EngineHost.CurrentOrNull?.Clock.realtimeSinceStartup ?? 0;
            var b = s_bookSlot.Value;
            lock (b.rings)
            {
                if (!b.rings.TryGetValue(name, out var ring))
                {
                    ring = new Ring();
                    b.rings[name] = ring;
                    b.names.Add(name);
                }
                var e = new AdScriptEvent(time, text);
                if (ring.count < Capacity) ring.items[(ring.start + ring.count++) % Capacity] = e;
                else
                {
                    ring.items[ring.start] = e;
                    ring.start = (ring.start + 1) % Capacity;
                }
                b.version++;
            }
        }

        /// <summary>The script names that wrote anything, in the order they first did.</summary>
        public static IReadOnlyList<string> ScriptNames()
        {
            var b = s_bookSlot.Value;
            lock (b.rings) return b.names.ToArray();
        }

        /// <summary>The held lines of one script, oldest first (empty when it wrote none).</summary>
        public static AdScriptEvent[] Of(string scriptName)
        {
            var b = s_bookSlot.Value;
            lock (b.rings)
            {
                if (!b.rings.TryGetValue(scriptName, out var ring)) return Array.Empty<AdScriptEvent>();
                var result = new AdScriptEvent[ring.count];
                for (int i = 0; i < ring.count; i++) result[i] = ring.items[(ring.start + i) % Capacity];
                return result;
            }
        }
    }
}
