using System.Collections;
using System.ComponentModel;
using System.Globalization;
using System.Text;

namespace LUMO.Library.Navigation;

/// <summary>
/// The named values a navigation carries, in the order they were added; keys may repeat and a
/// look-up sees the first pair of a key. Also set by the controller: the direction, whether the
/// navigation animates, whether the new screen becomes the root, and the screens involved.
/// </summary>
public class NavigationParameters : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _entries = new();
    public Dictionary<string, object?> InternalParameters = new();
    public NavigationDirection NavigationDirection = NavigationDirection.Forward;
    public bool Animated = true;
    public bool NewScreenIsRootScreen = true;
    public NavigationScreen? LastScreen;
    public NavigationScreen? NewScreen;

    public NavigationParameters() { }

    /// <summary>The pairs of a query string such as "?a=1&amp;b=x%20y"; parts without "=" are skipped.</summary>
    public NavigationParameters(string? query)
    {
        if (string.IsNullOrWhiteSpace(query)) return;
        var text = query.StartsWith('?') ? query[1..] : query;
        foreach (var part in text.Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq < 0) continue;
            Add(Uri.UnescapeDataString(part[..eq]), Uri.UnescapeDataString(part[(eq + 1)..]));
        }
    }

    public bool NavigatesForward => NavigationDirection == NavigationDirection.Forward;
    public bool NavigatesBack => NavigationDirection == NavigationDirection.Back;
    public bool NavigatesDetached => NavigationDirection == NavigationDirection.Detached;
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Select(e => e.Key).ToArray();

    /// <summary>Appends a pair; an earlier pair of the same key stays and keeps answering look-ups.</summary>
    public void Add(string key, object? value) => _entries.Add(new KeyValuePair<string, object?>(key, value));

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>The value of the first pair with the key, or none.</summary>
    public object? this[string key] => IndexOf(key) is var i and >= 0 ? _entries[i].Value : null;

    /// <summary>
    /// The first pair's value as T: stored as a T it is given as it is; anything else goes through the
    /// standard conversion (numbers, texts, booleans), which fails when there is none. No pair, or a
    /// stored none: T's empty value.
    /// </summary>
    public T? GetValue<T>(string key)
    {
        var i = IndexOf(key);
        return i < 0 ? default : Convert<T>(_entries[i].Value);
    }

    /// <summary>As <see cref="GetValue{T}(string)"/>, but <paramref name="overrideDefaultValue"/> in place of T's empty value.</summary>
    public T GetValue<T>(string key, T overrideDefaultValue)
    {
        var value = GetValue<T>(key);
        return IsEmpty(value) ? overrideDefaultValue : value!;
    }

    public bool TryGetValue<T>(string key, out T? value)
    {
        var i = IndexOf(key);
        value = i < 0 ? default : Convert<T>(_entries[i].Value);
        return i >= 0;
    }

    /// <summary>As <see cref="TryGetValue{T}(string, out T)"/>; the value falls back to <paramref name="overrideDefaultValue"/>, the answer still says whether a pair was found.</summary>
    public bool TryGetValue<T>(string key, out T value, T overrideDefaultValue)
    {
        var found = TryGetValue<T>(key, out var raw);
        value = !found || IsEmpty(raw) ? overrideDefaultValue : raw!;
        return found;
    }

    public IEnumerable<T?> GetValues<T>(string key) =>
        _entries.Where(e => e.Key == key).Select(e => Convert<T>(e.Value)).ToArray();

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The pairs as a query string ("?a=1&amp;b=x%20y"), empty without pairs.</summary>
    public override string ToString()
    {
        if (_entries.Count == 0) return "";
        var text = new StringBuilder("?");
        for (var i = 0; i < _entries.Count; i++)
        {
            if (i > 0) text.Append('&');
            var value = System.Convert.ToString(_entries[i].Value, CultureInfo.InvariantCulture) ?? "";
            text.Append(Uri.EscapeDataString(_entries[i].Key)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return text.ToString();
    }

    private int IndexOf(string key) => _entries.FindIndex(e => string.Equals(e.Key, key, StringComparison.Ordinal));

    private static bool IsEmpty<T>(T? value) => EqualityComparer<T>.Default.Equals(value!, default!);

    private static T? Convert<T>(object? value)
    {
        if (value == null) return default;
        if (value is T typed) return typed;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsEnum)
            return value is string name ? (T)Enum.Parse(target, name) : (T)Enum.ToObject(target, value);
        if (value is string text && target != typeof(string) && !typeof(IConvertible).IsAssignableFrom(target))
            return (T?)TypeDescriptor.GetConverter(target).ConvertFromInvariantString(text);
        return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
