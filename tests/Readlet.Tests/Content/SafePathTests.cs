/*
 * Checks the two guards for names that come from outside: TryCombineInside, which joins a relative
 * name to a folder, and IsPlainName, which accepts a single path step. The tests compare strings
 * and create nothing on disk.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Content;

public class SafePathTests
{
    /// <summary>
    /// Ends in a separator, so an expected path is this text plus the inner name.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "book") + Path.DirectorySeparatorChar;

    [Theory]
    [InlineData("track01.mp3", "track01.mp3")]
    [InlineData("media/audio/x.mp3", "media/audio/x.mp3")]
    [InlineData("media\\audio\\x.mp3", "media/audio/x.mp3")]
    [InlineData("./a/../b.xml", "b.xml")]
    [InlineData("media/", "media/")]
    [InlineData("..a.mp3", "..a.mp3")]
    public void Names_that_stay_in_the_folder_are_combined(string relative, string expectedInside)
    {
        // Dots matter only as a whole step: "..a.mp3" is an ordinary name, while "./a/../b.xml"
        // collapses to "b.xml".
        Assert.True(SafePath.TryCombineInside(Folder, relative, out var path));
        Assert.Equal(Folder + expectedInside.Replace('/', Path.DirectorySeparatorChar), path);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("./")]
    [InlineData("a/..")]
    [InlineData("../x.mp3")]
    [InlineData("..\\x.mp3")]
    [InlineData("a/../../x.mp3")]
    [InlineData("../book-other/x.mp3")]
    [InlineData("/etc/passwd")]
    [InlineData("\\x.mp3")]
    [InlineData("C:\\x.mp3")]
    [InlineData("a\0.mp3")]
    public void Names_that_leave_the_folder_or_name_it_are_refused(string? relative)
    {
        // "../book-other/x.mp3" lands in a sibling whose path also begins with "book", so
        // comparing beginnings without the separator would let it through.
        Assert.False(SafePath.TryCombineInside(Folder, relative, out var path));
        Assert.Equal("", path);
    }

    [Theory]
    [InlineData("1234", true)]
    [InlineData("pack.zip", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    public void A_plain_name_is_one_step_that_stays_in_its_folder(string name, bool expected)
    {
        Assert.Equal(expected, SafePath.IsPlainName(name));
    }
}
