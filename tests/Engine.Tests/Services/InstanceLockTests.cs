/*
 * Checks that TryTake gives a data folder one live holder at a time: a second take returns null
 * until the first holder is disposed, while another folder can be taken meanwhile.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public class InstanceLockTests
{
    [Fact]
    public void One_holder_per_data_folder_until_it_lets_go()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-lock-").FullName;
        var other = Directory.CreateTempSubdirectory("dressup-lock-").FullName;
        try
        {
            var first = InstanceLock.TryTake(dir);
            Assert.NotNull(first);
            Assert.Null(InstanceLock.TryTake(dir));
            // another folder is another game
            using (var elsewhere = InstanceLock.TryTake(other)) Assert.NotNull(elsewhere);
            first!.Dispose();
            using var second = InstanceLock.TryTake(dir);
            Assert.NotNull(second);
        }
        finally
        {
            // The second holder is disposed when the try block's scope ends, so its folder is
            // deleted only after that.
            Directory.Delete(dir, true);
            Directory.Delete(other, true);
        }
    }
}
