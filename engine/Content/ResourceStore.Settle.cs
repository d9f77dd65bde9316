using Engine.Platform;
using Engine.Rendering;

namespace Engine.Content;

public sealed partial class ResourceStore
{
    // Pictures are made in large buffers that die as soon as they are uploaded, and a start reads
    // and throws away much more than it keeps (scene files, fonts' first shaping). The collector
    // leaves such garbage committed until its budgets run out, which in a game that allocates
    // nothing per frame can be never: the space is handed back at quiet points instead.

    /// <summary>Drawn frames after the first at which start-up's garbage is collected and its space handed back; 0 for never.</summary>
    public int SettleAfterFrames { get; set; } = 30;

    /// <summary>
    /// Managed bytes allocated since the last collection past which, once a burst of new pictures is
    /// over (a frame makes none), the collector is asked (in the background) to free them; 0 for never.
    /// </summary>
    public long SettleAfterAllocatedBytes { get; set; } = 32L << 20;

    /// <summary>Collections this store asked for: once after start-up, then after bursts of pictures.</summary>
    public int SettleCount { get; private set; }

    int _settleFrames = -1, _settleMadeSeen;
    bool _inBurst;
    long _allocatedAtSettle;

    void SettleAfterFrame()
    {
        if (_settleFrames < 0) { _settleFrames = 0; return; }
        if (SettleAfterFrames > 0 && _settleFrames < SettleAfterFrames && ++_settleFrames == SettleAfterFrames)
        {
            // once, when the first screen stands: compacted, so the heap's committed space shrinks to what lives
            Settle(full: true);
            return;
        }
        // a burst of new pictures (a group or a character shown) is over when a frame makes none
        int made = Volatile.Read(ref _madeCount);
        bool making = made != _settleMadeSeen;
        _settleMadeSeen = made;
        if (making) { _inBurst = true; return; }
        if (!_inBurst) return;
        _inBurst = false;
        if (SettleAfterAllocatedBytes > 0 && GC.GetTotalAllocatedBytes() - _allocatedAtSettle >= SettleAfterAllocatedBytes) Settle(full: false);
    }

    void Settle(bool full)
    {
        SettleCount++;
        if (full || Environment.GetEnvironmentVariable("M28_X") == "1") GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // the large buffers go in a background collection: the frames go on meanwhile
        else GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        NativeHeap.Trim();
        _allocatedAtSettle = GC.GetTotalAllocatedBytes();
    }
}
