using Engine.Platform;

namespace Engine.Content;

public sealed partial class ResourceStore
{
    // Pictures are made in large buffers that die as soon as they are uploaded, and a start reads
    // and throws away much more than it keeps (scene files, the first text shaping). The collector
    // leaves such garbage committed until its budgets run out, which in a game that allocates next
    // to nothing per frame can be never: the space is handed back at these points instead.

    /// <summary>Frames after the first at which start-up's garbage is collected and its space handed back; 0 (the default) for never.</summary>
    public int SettleAfterFrames { get; set; }

    /// <summary>
    /// Managed bytes allocated since the last such collection past which a frame that made pictures
    /// (or follows one that did) collects and hands the space back; 0 (the default) for never. Frames that make no
    /// picture never pay for it.
    /// </summary>
    public long SettleAfterAllocatedBytes { get; set; }

    /// <summary>Collections this store asked for: once after start-up, then after pictures were made.</summary>
    public int SettleCount { get; private set; }

    int _settleFrames = -1, _settleMadeSeen;
    bool _madeLastFrame;
    long _allocatedAtSettle;

    void SettleAfterFrame()
    {
        if (_settleFrames < 0) { _settleFrames = 0; _settleMadeSeen = Volatile.Read(ref _madeCount); return; }
        if (SettleAfterFrames > 0 && _settleFrames < SettleAfterFrames && ++_settleFrames == SettleAfterFrames)
        {
            // once, when the first screen stands
            Settle();
            return;
        }
        // pictures made this frame or the one before: their buffers are garbage by now (uploaded, dropped)
        int made = Volatile.Read(ref _madeCount);
        bool madeNow = made != _settleMadeSeen;
        _settleMadeSeen = made;
        bool look = madeNow || _madeLastFrame;
        _madeLastFrame = madeNow;
        if (look && SettleAfterAllocatedBytes > 0 && GC.GetTotalAllocatedBytes() - _allocatedAtSettle >= SettleAfterAllocatedBytes) Settle();
    }

    // compacted and decommitted: the heap's committed space shrinks to what lives (about 20 ms here)
    void Settle()
    {
        SettleCount++;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        _allocatedAtSettle = GC.GetTotalAllocatedBytes();
    }
}
