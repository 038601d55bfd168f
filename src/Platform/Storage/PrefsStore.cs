/*
 * Keeps settings in memory in one dictionary and moves them between that dictionary and a JSON
 * file. Reads and changes go through EnsureLoaded first, which parses the file at most once per
 * instance. Changes touch memory only and raise _dirty; Save then writes the whole dictionary back
 * and lowers the flag once the write has succeeded. File access errors and damaged content are
 * logged and leave the settings usable, so callers get a default or a false instead of an I/O
 * exception.
 */
using System.Globalization;
using System.Text.Json;
using Platform.InputSystem;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// The settings of one prefs file. The file is a JSON object with three sections, one per value
/// type: <c>{"ints":{"k":1},"floats":{"k":0.5},"strings":{"k":"v"}}</c>; non-finite floats are
/// written as the strings "NaN", "Infinity" and "-Infinity". Main thread only.
/// </summary>
internal sealed class PrefsStore
{
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    /// <summary>
    /// Holds boxed int, float or string values, the three types that Serialize has a section for.
    /// The types share one key space, so setting a key as a string replaces an int stored under it.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    /// <summary>
    /// True while memory holds changes the file lacks. Each change loads first, so a dirty store is
    /// also a loaded one and Save cannot write before the old file was read.
    /// </summary>
    private bool _dirty;

    public PrefsStore(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, Prefs.FileName);

    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Equals on boxed values compares the type too: int 1 over int 1 changes nothing, while
        // float 1 over int 1 replaces the value and marks the store dirty.
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        _dirty = true;
    }

    public bool TryGet<T>(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // The type must match exactly, as unboxing converts nothing: a stored int 3 asked for as
        // float answers false.
        if (_values.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Or-ing keeps an earlier unsaved change when this key was not there to remove.
        _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        // Must come before Clear, which would make the count zero and lose the change.
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public bool Save()
    {
        if (!_dirty)
            return true;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The settings stay in memory and dirty, so a later save can still succeed.
            Log.Error($"Prefs could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        // Set before the attempt, so a missing or unreadable file is not tried again on each
        // access.
        _loaded = true;
        byte[] json;
        try
        {
            if (!File.Exists(FilePath))
                return;
            json = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs could not be read from {FilePath}, starting with empty settings: {e.Message}");
            return;
        }
        try
        {
            Deserialize(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Deserialize fills the dictionary as it goes, so an error in "floats" would otherwise
            // leave the "ints" already read.
            _values.Clear();
            KeepAside(e.Message);
        }
    }

    // The unreadable file is kept for inspection and out of the way of the next save.
    private void KeepAside(string reason)
    {
        var aside = FilePath + ".bad";
        try
        {
            // Replaces the file kept from an earlier failure, so only the latest is held.
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"Prefs file {FilePath} is unreadable ({reason}); kept as {Path.GetFileName(aside)}, starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting with empty settings");
        }
    }

    private void Deserialize(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section \"{section.Name}\" is not an object");
            // Sections of a later version are skipped rather than treated as damage.
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
                continue;
            foreach (var entry in section.Value.EnumerateObject())
            {
                // A key that occurs twice, even in two sections, ends with the later value.
                // GetInt32 throws on 1.5 or a string, which makes the whole file count as
                // unreadable.
                _values[entry.Name] = section.Name switch
                {
                    IntsSection => entry.Value.GetInt32(),
                    FloatsSection => ReadFloat(entry.Value),
                    _ => entry.Value.GetString() ?? throw new FormatException($"\"{entry.Name}\" is null"),
                };
            }
        }
    }

    private static float ReadFloat(JsonElement value) => value.ValueKind == JsonValueKind.String
        ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : value.GetSingle();

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block has to close before the buffer is copied.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, IntsSection, (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(writer, FloatsSection, (w, k, v) =>
            {
                // WriteNumber throws on NaN and infinities, as JSON has no numbers for them;
                // ReadFloat parses the strings back.
                if (float.IsFinite(v))
                    w.WriteNumber(k, v);
                else
                    w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(writer, StringsSection, (w, k, v) => w.WriteString(k, v));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Picks the values of type T out of the whole dictionary. Ordinal key order makes equal
    /// settings give equal bytes, whatever order they were set in.
    /// </summary>
    private void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value is T typed)
                write(writer, key, typed);
        }
        writer.WriteEndObject();
    }
}
