/*
 * Covers where the engine keeps its data and how it writes files there. The first tests give
 * AppPaths.ResolveDataDirectory an option and a lookup function in place of the real environment,
 * so the order of precedence is checked without changing the process. The others write real files
 * under a temporary directory and check that a write through AppFiles either replaces the whole
 * file or leaves the old one as it was.
 */
using Siegeline.Engine;

public class StorageTests
{
    [Theory]
    [InlineData("/opt/saves", "/env/dir", "/xdg", "/home/p", "/opt/saves")]                   // the option wins
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]                            // then the variable
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/siegeline")]                            // then the XDG data home
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/siegeline")]                              // empty counts as unset
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/siegeline")]    // a relative XDG home is ignored
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/siegeline")]
    [InlineData("  ", null, null, "/home/p", "/home/p/.local/share/siegeline")]
    public void The_data_directory_comes_from_the_option_the_variable_or_the_xdg_data_home(
        string option, string variable, string xdg, string home, string expected)
    {
        // Unset variables are stored as null, and GetValueOrDefault also gives null for a name
        // that is missing, so the lookup reports both the same way.
        var env = new Dictionary<string, string> { ["SIEGELINE_DATA_DIR"] = variable, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppPaths.ResolveDataDirectory(option, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_directory()
        => Assert.Equal(Path.GetFullPath("saves"), AppPaths.ResolveDataDirectory("saves", _ => null));

    [Fact]
    public void Files_are_created_replaced_and_read_back_whole()
    {
        using var dir = new TempDirectory();
        // The folder "deeper" does not exist yet, so the first write has to create the parent
        // directory too.
        var path = Path.Combine(dir.Path, "deeper", "Meta_0.pso");
        Assert.False(AppFiles.Exists(path));

        AppFiles.WriteAllBytesAtomic(path, new byte[] { 1, 2, 3 });
        Assert.True(AppFiles.Exists(path));
        // The second content is shorter than the first on purpose: reading back one byte, not
        // three, shows that no tail of the old file survives.
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 9 });
        using (var s = AppFiles.OpenRead(path))
        {
            var buffer = new byte[8];
            Assert.Equal(1, s.Read(buffer));
            Assert.Equal(9, buffer[0]);
        }
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_untouched_and_no_temporary_file()
    {
        using var dir = new TempDirectory();
        var path = dir.File("Meta_0.pso");
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 7, 7, 7 });

        // The callback throws after one byte has gone out, so the failure comes with partial
        // output already written. The exception must reach the caller with its own type, as
        // Assert.Throws accepts no other.
        Assert.Throws<InvalidOperationException>(() => AppFiles.WriteAtomic(path, s =>
        {
            s.Write(new byte[] { 1 });
            throw new InvalidOperationException("disk full");
        }));

        Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(dir.Path));
    }
}
