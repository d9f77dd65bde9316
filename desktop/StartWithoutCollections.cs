using System.Runtime;

namespace DressUp.Desktop;

/// <summary>
/// No garbage collection from the start to the end of the first drawn frame. A start allocates about
/// 30-40 MB that mostly lives on (the scene, its templates) or dies together; collecting it on the way
/// cost two pauses of 10-25 ms each with every thread stopped, the read, the pictures and the window
/// included. The first quiet spell after the start collects and hands the space back (see
/// ResourceStore.SettleAfterFrames), so the memory a running game holds is the same.
/// </summary>
public static class StartWithoutCollections
{
    // more than a cold window start allocates by its first frame; past it the collector simply runs again
    const long Budget = 96L << 20;

    static int s_on;

    /// <summary>Set by the executable: a process that runs other work beside the game (a test run) keeps its collector as it is.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Stops collections until <see cref="End"/> (or until <see cref="Budget"/> bytes were allocated); false when the runtime would not.</summary>
    public static bool Begin()
    {
        if (!Enabled) return false;
        try
        {
            if (!GC.TryStartNoGCRegion(Budget)) return false;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
        s_collectionsAtBegin = GC.CollectionCount(0);
        Volatile.Write(ref s_on, 1);
        return true;
    }

    static int s_collectionsAtBegin = -1;

    /// <summary>Collections since <see cref="Begin"/> (-1 when it did not begin), for the start-up probe.</summary>
    public static int CollectionsSinceBegin => s_collectionsAtBegin < 0 ? -1 : GC.CollectionCount(0) - s_collectionsAtBegin;

    /// <summary>True while collections are held off.</summary>
    public static bool Holding => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Lets the collector run again (once; later calls do nothing).</summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref s_on, 0) == 0) return;
        // the budget may have run out already, which ended the region
        if (!Holding) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
