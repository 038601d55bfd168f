/*
 * Pins down which file names Issue.CheckIfFileIsZipFile takes for archives. Just three spellings
 * count, ".zip", ".ZIP" and ".Zip", so the check is not simply blind to case.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Content;

public class ZipFileNameTests
{
    [Theory]
    [InlineData("content.zip", true)]
    [InlineData("content.ZIP", true)]
    [InlineData("content.Zip", true)]
    [InlineData(".zip", true)]
    [InlineData("a.zip.zip", true)]
    [InlineData("content.zIp", false)]
    [InlineData("content.zip.bak", false)]
    [InlineData("a.zip.ZIP", false)] // the last ".zip" is looked for first and does not end the name
    [InlineData("a.ZIP.Zip", false)]
    [InlineData("a.Zip.zip", true)]
    [InlineData("zip", false)]
    [InlineData("track01.mp3", false)]
    [InlineData("", false)]
    public void Archives_are_recognised_by_the_end_of_their_name(string fileName, bool expected)
    {
        // "a.Zip.zip" passes because its ".zip" ends the name, although another spelling comes
        // earlier.
        Assert.Equal(expected, Issue.CheckIfFileIsZipFile(fileName));
    }
}
