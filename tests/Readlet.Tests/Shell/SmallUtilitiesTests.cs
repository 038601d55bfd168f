/*
 * Checks that LMUtils.UnEscape drops backslashes without translating escapes, so \n leaves a plain
 * n, and that null gives an empty string.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Shell;

public sealed class SmallUtilitiesTests
{
    [Theory]
    [InlineData(@"Das \""Buch\""", "Das \"Buch\"")]
    [InlineData(@"Zeile\nZwei", "ZeilenZwei")]
    [InlineData(@"\\\\", "")]
    [InlineData("ohne", "ohne")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void UnEscape_removes_every_backslash(string? escaped, string expected)
    {
        Assert.Equal(expected, LMUtils.UnEscape(escaped));
    }
}
