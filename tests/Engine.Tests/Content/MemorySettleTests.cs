using System.Runtime.InteropServices;
using Engine.Content;
using Engine.Platform;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

// Resident memory is the process's: these tests run alone, so no other test's garbage moves it.
[CollectionDefinition(nameof(MemorySettleTests), DisableParallelization = true)]
public sealed class MemorySettleCollection { }

/// <summary>Garbage of the start and of making pictures goes back to the system at the right frames, and only there.</summary>
[Collection(nameof(MemorySettleTests))]
public sealed class MemorySettleTests : IDisposable
{
    readonly TestHost _t = new();
    ResourceStore R => _t.Resources;
    public void Dispose() => _t.Dispose();

    const long MB = 1 << 20;

    static long Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
        return Environment.WorkingSet;
    }

    // the heap and the process as they stand with nothing but live objects
    static (long heap, long resident) Floor()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (GC.GetTotalMemory(false), Resident());
    }

    // large buffers, every page written, then dropped: what a start or a picture leaves behind
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LeaveGarbage(long bytes)
    {
        var keep = new List<byte[]>();
        for (long made = 0; made < bytes; made += 4 * MB)
        {
            var b = new byte[4 * MB];
            for (int i = 0; i < b.Length; i += 4096) b[i] = 1;
            keep.Add(b);
        }
        GC.KeepAlive(keep);
    }

    [Fact]
    public void Start_up_garbage_goes_back_to_the_system_after_the_set_quiet_frames_and_not_before_nor_again_for_little()
    {
        if (!OperatingSystem.IsLinux()) return;
        R.SettleAfterFrames = 6;
        _t.Step();
        var (heap, floor) = Floor();
        LeaveGarbage(64 * MB);
        for (int i = 0; i < 4; i++) _t.Step();
        // still there: nothing in these frames asks the collector for anything
        Assert.True(GC.GetTotalMemory(false) - heap > 40 * MB, "garbage collected before its frame");
        for (int i = 0; i < 3; i++) _t.Step();
        Assert.True(GC.GetTotalMemory(false) - heap < 16 * MB, "start-up garbage not collected");
        Assert.True(Resident() - floor < 20 * MB, $"start-up garbage still resident: {(Resident() - floor) / MB} MB above the floor");
        // quiet on, with little allocated since: no more collections
        int full = GC.CollectionCount(2);
        for (int f = 0; f < 20; f++)
        {
            for (int i = 0; i < 64; i++) GC.KeepAlive(new byte[1024]);
            _t.Step();
        }
        Assert.Equal(full, GC.CollectionCount(2));
    }

    [Fact]
    public void A_frame_that_made_pictures_hands_the_garbage_back_and_frames_that_made_none_never_collect()
    {
        if (!OperatingSystem.IsLinux()) return;
        R.SettleAfterAllocatedBytes = 16 * MB;
        _t.Step();
        // short-lived small garbage only: the collector's own full collections never come of it
        int full = GC.CollectionCount(2);
        for (int f = 0; f < 40; f++)
        {
            for (int i = 0; i < 1024; i++) GC.KeepAlive(new byte[1024]);
            _t.Step();
        }
        Assert.Equal(full, GC.CollectionCount(2));

        var (heap, floor) = Floor();
        LeaveGarbage(64 * MB);
        Assert.NotNull(R.LoadSprite("art/square"));
        _t.Step();
        Assert.True(GC.GetTotalMemory(false) - heap < 16 * MB, "the pictures' garbage not collected");
        Assert.True(Resident() - floor < 20 * MB, $"the pictures' garbage still resident: {(Resident() - floor) / MB} MB above the floor");
    }

    [Fact]
    public void A_large_native_block_goes_back_to_the_system_when_freed_even_after_a_larger_one_was()
    {
        // the C library was set up as the game does it, first thing (ProcessSetUp)
        if (!OperatingSystem.IsLinux()) return;
        // left to itself the C library would keep the second block in its heap after the first was freed
        const int Block = 24 << 20;
        foreach (var size in new[] { Block, Block, Block / 2 })
        {
            var p = Marshal.AllocHGlobal(size);
            for (int i = 0; i < size; i += 4096) Marshal.WriteByte(p, i, 1);
            Assert.True(ResidentPages(p, size) > size / 4096 * 9 / 10, "the block was not made resident");
            Marshal.FreeHGlobal(p);
            Assert.True(ResidentPages(p, size) < size / 4096 / 10, $"a freed block of {size / MB} MB is still resident");
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mincore(IntPtr addr, UIntPtr length, byte[] vec);

    // pages of the range held in memory; none once the range is no longer mapped
    static int ResidentPages(IntPtr p, int size)
    {
        long start = (long)p & ~4095L;
        int pages = (int)(((long)p + size - start + 4095) / 4096);
        var vec = new byte[pages];
        if (mincore((IntPtr)start, (UIntPtr)(ulong)(pages * 4096L), vec) != 0) return 0;
        return vec.Count(v => (v & 1) != 0);
    }
    // a renderer drops the colours of what it uploaded; several big pictures in one frame must not all wait for the frame's end
    [Fact]
    public void Big_pictures_dropped_after_upload_go_back_at_once_once_their_sum_is_big_and_small_ones_never_collect()
    {
        if (!OperatingSystem.IsLinux()) return;
        R.SettleAfterBigUpload = true;
        try
        {
            var (heap, floor) = Floor();
            // colours a little under the sum: dropped, still garbage, no collection
            var small = Picture(1024);
            int full = GC.CollectionCount(2);
            small.DropCpuPixels();
            Assert.Equal(full, GC.CollectionCount(2));
            var bg = Picture(4096);
            Assert.True(GC.GetTotalMemory(false) - heap > 60 * MB, "the picture's colours never were on the heap");
            bg.DropCpuPixels();
            // no frame has ended: the drop itself handed the space back
            Assert.True(GC.GetTotalMemory(false) - heap < 16 * MB, "a big picture's dropped colours still on the heap");
            Assert.True(Resident() - floor < 24 * MB, $"a big picture's dropped colours still resident: {(Resident() - floor) / MB} MB above the floor");
            // tiny pictures (every interface glyph) never count
            // (one buffer for all, so no allocation of the test's own starts a collection)
            var glyph = new byte[256 * 1024];
            var glyphs = Enumerable.Range(0, 64).Select(_ => new Engine.Rendering.Texture("glyph", 256, 256, glyph) { dropPixelsAfterUpload = true }).ToList();
            full = GC.CollectionCount(2);
            foreach (var g in glyphs) g.DropCpuPixels();
            Assert.Equal(full, GC.CollectionCount(2));
        }
        finally { R.SettleAfterBigUpload = false; }
    }

    // a closed host's store must neither live on nor collect for the pictures of hosts after it
    [Fact]
    public void A_closed_hosts_store_stops_collecting_for_big_drops_and_is_let_go()
    {
        var closed = ClosedHostWithBigUploadSettling();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Assert.False(closed.IsAlive, "a closed host's store is still kept alive");
        var bg = Picture(4096);
        int full = GC.CollectionCount(2);
        bg.DropCpuPixels();
        Assert.Equal(full, GC.CollectionCount(2));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference ClosedHostWithBigUploadSettling()
    {
        var t = new TestHost();
        t.Resources.SettleAfterBigUpload = true;
        var store = new WeakReference(t.Resources);
        t.Dispose();
        return store;
    }

    // side² colours, every page written; made apart so no temporary of the test's keeps them alive
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Engine.Rendering.Texture Picture(int side)
    {
        var b = new byte[side * side * 4];
        for (int i = 0; i < b.Length; i += 4096) b[i] = 1;
        return new Engine.Rendering.Texture("picture", side, side, b) { dropPixelsAfterUpload = true };
    }
}
