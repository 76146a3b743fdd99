/*
 * Checks which data folder DataPaths picks and which file paths follow from it. The default comes
 * from two strings passed in, so those cases share no state. The nested class assigns the static
 * DataDirectory, so it runs in the global-state collection and has to put the old value back.
 */
using Quenby.Platform.Storage;

namespace Quenby.Platform.Tests.Storage;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/quenby")]
    [InlineData("/xdg/data/", "/home/p", "/xdg/data/quenby")]
    [InlineData("", "/home/p", "/home/p/.local/share/quenby")]
    [InlineData(null, "/home/p", "/home/p/.local/share/quenby")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/quenby")]
    public void Default_folder_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, DataPaths.DefaultDataDirectory(xdgDataHome, home));
    }

    [Collection(GlobalStateCollection.Name)]
    public sealed class Setting
    {
        [Fact]
        public void A_set_folder_is_made_absolute_and_carries_both_files()
        {
            // Read before the try, so the finally can restore it even when an assertion fails.
            // Otherwise later tests would see "some/where".
            string before = DataPaths.DataDirectory;
            try
            {
                DataPaths.DataDirectory = "some/where";
                string expected = Path.GetFullPath("some/where");
                Assert.Equal(expected, DataPaths.DataDirectory);
                Assert.Equal(Path.Combine(expected, "store.db"), DataPaths.StoreFile);
                Assert.Equal(Path.Combine(expected, "quenby.log"), DataPaths.LogFile);
                // Setting the path must not create the folder.
                Assert.False(Directory.Exists(expected));
                Assert.Throws<ArgumentException>(() => DataPaths.DataDirectory = " ");
            }
            finally
            {
                DataPaths.DataDirectory = before;
            }
        }
    }
}
