using Sdks.Screenshot;

namespace Desktop.Tests;

public class XdgUserDirsTests
{
    [Theory]
    [InlineData(null, "/home/ann/Pictures")]                                            // no user-dirs file
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]              // a translated folder
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos/\"\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ann/Pictures")]                 // turned off: points at home
    [InlineData("XDG_PICTURES_DIR=relative/path\n", "/home/ann/Pictures")]              // not in the file's form
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"\n", "/home/ann/Pictures")]        // climbs out
    [InlineData("XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"$HOME/B\"\n", "/home/ann/B")] // the last line wins
    public void The_pictures_folder_follows_the_user_dirs_setting(string? file, string expected) =>
        Assert.Equal(expected, XdgUserDirs.Pictures(file, "/home/ann"));
}
