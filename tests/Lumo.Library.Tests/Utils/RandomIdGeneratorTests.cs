/*
 * Tests random identifiers built from optional pools of upper-case letters, lower-case letters and
 * digits, and the count of different identifiers such a choice allows.
 */
using LUMO.Library.Utils;

namespace Lumo.Library.Tests.Utils;

public sealed class RandomIdGeneratorTests
{
    [Theory]
    [InlineData(false, false, true, "^[0-9]{40}$")]
    [InlineData(true, false, false, "^[A-Z]{40}$")]
    [InlineData(false, true, false, "^[a-z]{40}$")]
    [InlineData(true, true, true, "^[A-Za-z0-9]{40}$")]
    public void Identifiers_are_drawn_from_the_chosen_pools_only(bool upper, bool lower, bool numbers, string pattern)
    {
        Assert.Matches(pattern, RandomIdGenerator.CreateId(40, upper, lower, numbers));
    }

    /// <summary>
    /// The 50 identifiers of 20 digits make 1000 draws. With even drawing, a given digit would be
    /// missing with a chance of about 0.9^1000, so the test is random but practically stable. A
    /// negative length is treated like zero.
    /// </summary>
    [Fact]
    public void Every_character_of_a_pool_is_drawn_and_no_pool_or_no_length_gives_nothing()
    {
        var drawn = new HashSet<char>(Enumerable.Range(0, 50).SelectMany(_ => RandomIdGenerator.CreateIdFromNumbers(20)));
        Assert.Equal(10, drawn.Count);
        Assert.Equal("", RandomIdGenerator.CreateId(8, false, false, false));
        Assert.Equal("", RandomIdGenerator.CreateIdFromUpperCaseLetters(0));
        Assert.Equal("", RandomIdGenerator.CreateIdFromLowerCaseLetters(-3));
    }

    /// <summary>
    /// All pools together hold 26 + 26 + 10 = 62 characters, and three upper-case letters give 26^3
    /// = 17576. Without a pool the count is 0, except at length 0, where 0^0 counts as 1 for the
    /// empty identifier.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, true, 100)]
    [InlineData(1, true, true, true, 62)]
    [InlineData(3, true, false, false, 17576)]
    [InlineData(4, false, false, false, 0)]
    [InlineData(0, false, false, false, 1)]
    public void The_count_of_identifiers_is_the_pool_size_to_the_power_of_the_length(int length, bool upper, bool lower, bool numbers, long count)
    {
        Assert.Equal(count, RandomIdGenerator.GetMaxUniqueIdsCount(length, upper, lower, numbers));
    }
}
