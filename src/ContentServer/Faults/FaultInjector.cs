namespace ContentServer;

/// <summary>
/// Faults the server plays for chosen requests, for testing how clients cope. A target names
/// requests as follows (case-sensitive, a leading "/" is ignored):
/// <list type="bullet">
/// <item>a file by its address path, "files/1001/ContentData.xml", or by its file name alone,
/// "ContentData.xml" (then every book's file of that name);</item>
/// <item>an app version or download page by its address path, "api/readlet/develop/latest";</item>
/// <item>the covers catalogue as "covers", a book's catalogue as "issue=1001", every catalogue as
/// "index.php";</item>
/// <item>any request the library can answer as <see cref="AnyRequest"/> ("*"), e.g. with
/// times: 1 for "the next request fails".</item>
/// </list>
/// The most specific target wins (path, then file name; "covers"/"issue=N", then "index.php"; "*" last).
/// Requests for addresses the library does not have are answered 404 without consulting the rules.
/// Thread-safe; changes apply to the next request.
/// </summary>
public sealed class FaultInjector
{
    /// <summary>The target that names every request the library can answer.</summary>
    public const string AnyRequest = "*";

    private readonly object _lock = new();
    private readonly Dictionary<string, Rule> _rules = new(StringComparer.Ordinal);

    /// <summary>Longest time a <see cref="FaultKind.Stall"/> holds its connection open (default 2 minutes).</summary>
    public TimeSpan StallLimit { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Plays <paramref name="kind"/> for the requests that <paramref name="target"/> names, for the
    /// next <paramref name="times"/> of them (then the rule ends by itself), or until cleared when
    /// <paramref name="times"/> is none. Replaces an earlier rule for the same target.
    /// </summary>
    public void Set(string target, FaultKind kind, int? times = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        if (times is <= 0)
            throw new ArgumentOutOfRangeException(nameof(times), "A fault must apply at least once.");
        lock (_lock)
            _rules[Normalize(target)] = new Rule(kind, times);
    }

    /// <summary>Removes the rule for <paramref name="target"/>, if any.</summary>
    public void Clear(string target)
    {
        lock (_lock)
            _rules.Remove(Normalize(target));
    }

    /// <summary>The fault for a request known by <paramref name="keys"/> (most specific first), counting one use.</summary>
    internal FaultKind? Take(ReadOnlySpan<string> keys)
    {
        lock (_lock)
        {
            if (_rules.Count == 0)
                return null;
            foreach (string key in keys)
            {
                if (!_rules.TryGetValue(key, out var rule))
                    continue;
                if (rule.RemainingTimes is int left)
                {
                    if (left <= 1)
                        _rules.Remove(key);
                    else
                        _rules[key] = rule with { RemainingTimes = left - 1 };
                }
                return rule.Kind;
            }
            return null;
        }
    }

    private static string Normalize(string target) => target.TrimStart('/');

    private sealed record Rule(FaultKind Kind, int? RemainingTimes);
}
