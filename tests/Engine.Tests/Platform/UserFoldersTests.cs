/*
 * Checks which folders UserFolders picks for data, cache and pictures on each desktop system. The
 * real machine is kept out: Fake builds a SystemPlaces from a system, a table of environment
 * variables and a table of special folders, and each test changes just the entries it is about.
 * The expected paths then show the order of choice: an absolute XDG variable on Linux, the
 * system's own folder, the usual place under the home folder, and last the temporary folder.
 */
using Engine.Platform;
using Xunit;
using SF = System.Environment.SpecialFolder;

namespace Engine.Tests.Platform;

public class UserFoldersTests
{
    // What the base library answers on each system for a user "ann" (Unix-style separators: the rules are what is checked).
    static SystemPlaces Fake(DesktopSystem system, Dictionary<string, string>? env = null, Dictionary<SF, string>? special = null)
    {
        var folders = system switch
        {
            DesktopSystem.Windows => new Dictionary<SF, string>
            {
                [SF.UserProfile] = "/Users/ann", [SF.LocalApplicationData] = "/Users/ann/AppData/Local",
                [SF.MyPictures] = "/Users/ann/OneDrive/Pictures",
            },
            DesktopSystem.MacOS => new Dictionary<SF, string>
            {
                [SF.UserProfile] = "/Users/ann", [SF.LocalApplicationData] = "/Users/ann/Library/Application Support",
                [SF.MyPictures] = "/Users/ann/Pictures",
            },
            _ => new Dictionary<SF, string>
            {
                [SF.UserProfile] = "/home/ann", [SF.LocalApplicationData] = "/home/ann/.local/share",
                [SF.MyPictures] = "/home/ann/Pictures",
            },
        };
        // Overrides are laid over the system's defaults, so a test can blank one folder with ""
        // and leave the others as they were.
        foreach (var (k, v) in special ?? new()) folders[k] = v;
        env ??= new();
        // An unset variable reads as null and an unknown folder as "", the same answers that
        // Environment.GetEnvironmentVariable and Environment.GetFolderPath give.
        return new SystemPlaces(system, name => env.GetValueOrDefault(name), f => folders.GetValueOrDefault(f, ""));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "/home/ann/.local/share/DressUpStudio", "/home/ann/.cache/DressUpStudio", "/home/ann/Bilder")]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/DressUpStudio", "/Users/ann/Library/Caches/DressUpStudio", "/Users/ann/Pictures")]
    [InlineData(DesktopSystem.Windows, "/Users/ann/AppData/Local/DressUpStudio", "/Users/ann/AppData/Local/DressUpStudio/Cache", "/Users/ann/OneDrive/Pictures")]
    public void Each_system_has_its_own_places(DesktopSystem system, string data, string cache, string pictures)
    {
        var places = Fake(system);
        Assert.Equal(data, UserFolders.Data(places));
        Assert.Equal(cache, UserFolders.Cache(places));
        // only Linux asks the desktop's user-dirs setting (a translated folder here)
        Assert.Equal(pictures, UserFolders.Pictures(() => "/home/ann/Bilder", places));
    }

    [Fact]
    public void Linux_follows_the_XDG_variables_and_ignores_relative_ones()
    {
        var set = Fake(DesktopSystem.Linux, new() { ["XDG_DATA_HOME"] = "/data/ann", ["XDG_CACHE_HOME"] = "/fast/cache", ["XDG_PICTURES_DIR"] = "/photos" });
        Assert.Equal("/data/ann/DressUpStudio", UserFolders.Data(set));
        Assert.Equal("/fast/cache/DressUpStudio", UserFolders.Cache(set));
        // The callback offers a different folder here, which shows that an absolute
        // XDG_PICTURES_DIR wins over the user-dirs setting.
        Assert.Equal("/photos", UserFolders.Pictures(() => "/home/ann/Pictures", set));

        // A relative value would depend on the working directory, so each one is passed over as if
        // unset: "data" gives the default under .local/share, and "pics" gives way to the
        // callback's answer.
        var relative = Fake(DesktopSystem.Linux, new() { ["XDG_DATA_HOME"] = "data", ["XDG_CACHE_HOME"] = "cache", ["XDG_PICTURES_DIR"] = "pics" });
        Assert.Equal("/home/ann/.local/share/DressUpStudio", UserFolders.Data(relative));
        Assert.Equal("/home/ann/.cache/DressUpStudio", UserFolders.Cache(relative));
        Assert.Equal("/home/ann/Pictures", UserFolders.Pictures(() => "/home/ann/Pictures", relative));
    }

    [Fact]
    public void The_XDG_variables_mean_nothing_away_from_Linux()
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_CACHE_HOME"] = "/xdg/cache", ["XDG_PICTURES_DIR"] = "/xdg/pics" };
        foreach (var system in new[] { DesktopSystem.MacOS, DesktopSystem.Windows })
        {
            // The same variables that decide the folders on Linux are set here, and the callback
            // below returns an /xdg path too, so any use of them would show in the result.
            var places = Fake(system, env);
            Assert.DoesNotContain("/xdg", UserFolders.Data(places));
            Assert.DoesNotContain("/xdg", UserFolders.Cache(places));
            Assert.DoesNotContain("/xdg", UserFolders.Pictures(() => "/xdg/pics", places));
        }
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "/home/ann", "/home/ann/.local/share/DressUpStudio")]
    [InlineData(DesktopSystem.MacOS, "/Users/ann", "/Users/ann/Library/Application Support/DressUpStudio")]
    [InlineData(DesktopSystem.Windows, "/Users/ann", "/Users/ann/AppData/Local/DressUpStudio")]
    public void Without_an_application_data_folder_the_home_folders_usual_place_is_used(DesktopSystem system, string home, string data)
    {
        // With the application data folder blank, the path has to be built from the home folder:
        // "/home/ann" plus ".local/share" on Linux, for instance.
        var places = Fake(system, special: new() { [SF.LocalApplicationData] = "", [SF.UserProfile] = home });
        Assert.Equal(data, UserFolders.Data(places));
    }

    [Fact]
    public void Without_any_home_the_temporary_folder_holds_everything()
    {
        // With home blank as well there is nothing to build a path from. Both results need only
        // start with the temporary folder; what follows it is left open.
        var places = Fake(DesktopSystem.Linux, special: new() { [SF.LocalApplicationData] = "", [SF.UserProfile] = "", [SF.MyPictures] = "" });
        Assert.StartsWith(Path.GetTempPath(), UserFolders.Data(places));
        Assert.StartsWith(Path.GetTempPath(), UserFolders.Cache(places));
    }
}
