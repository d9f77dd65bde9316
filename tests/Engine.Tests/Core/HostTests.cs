using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class HostTests
{
    [Fact]
    public void A_host_without_a_data_folder_removes_the_temporary_one_it_made()
    {
        string path;
        using (var host = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content }))
        {
            path = host.Data.Path;
            host.Data.WriteAllText("RemotePriority.json", "{}");
            Assert.True(Directory.Exists(path));
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_given_data_folder_outlives_the_host()
    {
        using var dir = new TempDir();
        using (var host = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content, DataDir = dir.Path }))
            host.Data.WriteAllText("keep.txt", "x");
        using (var again = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content, DataDir = dir.Path }))
            Assert.Equal("x", again.Data.ReadAllText("keep.txt"));
    }
}
