/*
 * Checks that DataFolder replaces files whole, cleans up after a failed write and refuses paths
 * that lead out of its folder, and that DeviceIdentity copes with an oversized file. The data
 * folder is a subfolder of the temporary one, so a path that climbs one level out still lands
 * where the tests can look for it.
 */
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly DataFolder _data;

    public DataFolderTests() { _data = new DataFolder(_dir.File("data")); }
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        _data.WriteAllText("RemotePriority.json", "{\"a\":1}");
        _data.WriteAllText("RemotePriority.json", "{\"b\":2}");
        _data.WriteAllText("shots/one.txt", "ü");
        Assert.True(_data.Exists("RemotePriority.json"));
        Assert.Equal("{\"b\":2}", _data.ReadAllText("RemotePriority.json"));
        Assert.Equal("ü", _data.ReadAllText("shots/one.txt"));
        // Lists the whole tree, so a leftover temporary file would show up as an extra entry
        // whatever its name.
        Assert.Equal(new[] { "RemotePriority.json", Path.Combine("shots", "one.txt") },
            Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_data.Path, f)).Order());
        _data.Delete("shots/one.txt");
        Assert.False(_data.Exists("shots/one.txt"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_cleans_up()
    {
        _data.WriteAllText("keep.txt", "old");
        Directory.CreateDirectory(Path.Combine(_data.Path, "dir.txt")); // a folder where the file should go
        Assert.ThrowsAny<IOException>(() => _data.WriteAllText("dir.txt", "new"));
        Assert.Equal("old", _data.ReadAllText("keep.txt"));
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The second path starts inside the folder: its first ".." only cancels "a", and the next one
    /// leaves.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_path_outside_the_folder_is_refused(string path)
    {
        Assert.Throws<UnauthorizedAccessException>(() => _data.WriteAllText(path, "x"));
        Assert.Throws<UnauthorizedAccessException>(() => _data.ReadAllText(path));
        // The refusal must come before anything is written, not after.
        Assert.False(File.Exists(_dir.File("outside.txt")));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_name_prefix_is_outside()
    {
        // The full path of data-other begins with the full path of data, so a bare string prefix
        // test would wrongly let it in.
        Directory.CreateDirectory(_dir.File("data-other"));
        Assert.Throws<UnauthorizedAccessException>(() => _data.WriteAllText("../data-other/x.txt", "x"));
        Assert.Throws<UnauthorizedAccessException>(() => _data.WriteAllText(_dir.File("data-other/x.txt"), "x"));
    }

    [Fact]
    public void A_huge_file_where_the_device_identifier_belongs_is_not_read_whole_and_a_new_one_is_made()
    {
        using var host = new TestHost();
        var file = Path.Combine(_dir.Path, DeviceIdentity.FileName);
        using (var f = File.Create(file)) f.SetLength(200L << 20); // 200 MB, sparse on disk
        // This counter only grows, whatever the collector frees, and covers this thread alone.
        // Reading the file whole would add at least 200 MB, far over the 8 MB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var id = DeviceIdentity.LoadOrCreate(_dir.Path);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8L << 20);
        Assert.True(DeviceIdentity.IsValid(id));
        Assert.Contains(host.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
        // Getting the same identifier again shows that the new one was saved in place of the huge
        // file.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(_dir.Path));
    }
}
