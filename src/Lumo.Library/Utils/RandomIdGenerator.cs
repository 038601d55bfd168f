/*
 * Builds identifiers by joining the chosen character pools into one string and picking each
 * character from it at random. The named shortcuts all go through CreateId, and
 * GetMaxUniqueIdsCount measures the same joined pool, so its count matches what CreateId can draw
 * from.
 */
namespace LUMO.Library.Utils;

/// <summary>Random identifiers drawn from letter and digit pools; not for secrets.</summary>
public static class RandomIdGenerator
{
    public static string UpperCaseLettersPool => "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public static string LowerCaseLettersPool => "abcdefghijklmnopqrstuvwxyz";
    public static string NumbersPool => "0123456789";

    public static string CreateId(int length, bool useUpperCaseLetters, bool useLowerCaseLetters, bool useNumbers)
    {
        var pool = Pool(useUpperCaseLetters, useLowerCaseLetters, useNumbers);
        // With no pool chosen there is nothing to draw from, so the result is an empty string
        // rather than an exception.
        if (pool.Length == 0 || length <= 0)
            return "";
        return string.Create(length, pool, static (chars, pool) =>
        {
            // Each position is drawn independently, so characters may repeat and two calls may
            // return the same identifier.
            for (var i = 0; i < chars.Length; i++)
                chars[i] = pool[Random.Shared.Next(pool.Length)];
        });
    }

    public static string CreateIdFromUpperCaseLetters(int length) => CreateId(length, true, false, false);

    public static string CreateIdFromLowerCaseLetters(int length) => CreateId(length, false, true, false);

    public static string CreateIdFromNumbers(int length) => CreateId(length, false, false, true);

    /// <summary>How many different identifiers the pools and length allow (computed in single precision).</summary>
    public static long GetMaxUniqueIdsCount(int length, bool useUpperCaseLetters, bool useLowerCaseLetters, bool useNumbers)
    {
        var n = Pool(useUpperCaseLetters, useLowerCaseLetters, useNumbers).Length;
        // Pool size to the power of length: eight digits give 10^8 = 100,000,000, and an empty
        // pool gives 0 for a positive length.
        return (long)MathF.Pow(n, length);
    }

    private static string Pool(bool upper, bool lower, bool numbers) =>
        (upper ? UpperCaseLettersPool : "") + (lower ? LowerCaseLettersPool : "") + (numbers ? NumbersPool : "");
}
