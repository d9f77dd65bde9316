using Engine.Platform;

namespace Engine.Content;

public sealed partial class ResourceStore
{
    // Pictures are made in large buffers that die as soon as they are uploaded, and a start reads
    // and throws away much more than it keeps (scene files, the first text shaping). The collector
    // leaves such garbage committed until its budgets run out, which in a game that allocates next
    // to nothing per frame can be never: the space is handed back at these points instead.

    /// <summary>
    /// Frames without a new picture after which the garbage of what came before (the start, the
    /// first screen's late pictures, the ad networks starting) is collected and its space handed back,
    /// when at least <see cref="SettleQuietBytes"/> were allocated since the last such collection;
    /// 0 (the default) for never.
    /// </summary>
    public int SettleAfterFrames { get; set; }

    /// <summary>Managed bytes allocated since the last collection that a quiet spell of <see cref="SettleAfterFrames"/> frames hands back.</summary>
    public long SettleQuietBytes { get; set; } = 8L << 20;

    /// <summary>
    /// Managed bytes allocated since the last such collection past which a frame that made pictures
    /// (or follows one that did) collects and hands the space back; 0 (the default) for never. Frames that make no
    /// picture never pay for it.
    /// </summary>
    public long SettleAfterAllocatedBytes { get; set; }

    /// <summary>Collections this store asked for: once after start-up, then after pictures were made.</summary>
    public int SettleCount { get; private set; }

    int _settleMadeSeen, _quietFrames = -1;
    bool _madeLastFrame;
    long _allocatedAtSettle;

    void SettleAfterFrame()
    {
        int made = Volatile.Read(ref _madeCount);
        if (_quietFrames < 0) { _quietFrames = 0; _settleMadeSeen = made; return; }
        bool madeNow = made != _settleMadeSeen;
        _settleMadeSeen = made;
        // pictures made this frame or the one before: their buffers are garbage by now (uploaded, dropped)
        bool look = madeNow || _madeLastFrame;
        _madeLastFrame = madeNow;
        _quietFrames = madeNow ? 0 : _quietFrames + 1;
        if (SettleAfterAllocatedBytes <= 0 && SettleAfterFrames <= 0) return;
        long since = GC.GetTotalAllocatedBytes() - _allocatedAtSettle;
        if (look && SettleAfterAllocatedBytes > 0 && since >= SettleAfterAllocatedBytes) Settle();
        else if (SettleAfterFrames > 0 && _quietFrames >= SettleAfterFrames && since >= SettleQuietBytes) Settle();
    }

    /// <summary>
    /// Collects at once when a big picture's colours are dropped after upload (see
    /// <see cref="Rendering.Texture.BigPixelsDropped"/>), so the peak of a frame with many big
    /// pictures holds one of them twice, not all; false (the default) for after the frame only.
    /// </summary>
    public bool SettleAfterBigUpload
    {
        get => _settleBig != null;
        set
        {
            if (value == SettleAfterBigUpload) return;
            if (value) { _settleBig = DroppedBig; Rendering.Texture.BigPixelsDropped += _settleBig; }
            else { Rendering.Texture.BigPixelsDropped -= _settleBig; _settleBig = null; }
        }
    }

    Action<long>? _settleBig;
    long _droppedSinceSettle;

    /// <summary>Colour bytes dropped after upload past which <see cref="SettleAfterBigUpload"/> collects.</summary>
    public long SettleDroppedBytes { get; set; } = 8L << 20;

    // several big pictures in one frame (a background, a group of large accessories) collect once their sum is big
    void DroppedBig(long bytes)
    {
        if (Interlocked.Add(ref _droppedSinceSettle, bytes) < SettleDroppedBytes) return;
        Settle();
    }

    // compacted and decommitted: the heap's committed space shrinks to what lives (about 20 ms here)
    void Settle()
    {
        SettleCount++;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        Interlocked.Exchange(ref _droppedSinceSettle, 0);
        _allocatedAtSettle = GC.GetTotalAllocatedBytes();
    }
}
