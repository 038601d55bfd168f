using System.Xml;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The table of the app's fixed texts, read once from the "Language" resource. Lookups before
/// loading, or of unknown ids, give none. Main thread only.
/// </summary>
public static class Language
{
    public enum LANGUAGE
    {
        deutsch = 0,
        englisch = 1,
    }

    public const string ResourceName = "Language";

    public static bool initialized;
    public static Dictionary<string, string>? languageStrings;
    public static string selectedLanguageName = "";
    public static LANGUAGE selectedLanguage;

    static Language() => StaticState.OnReset(Reset);

    /// <summary>Loads the German texts on the first call; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        SetLanguage(LANGUAGE.deutsch);
    }

    /// <summary>
    /// Loads the texts of <paramref name="language"/>. A missing or unreadable resource, or a
    /// language without texts, leaves the current table as it was.
    /// </summary>
    public static void SetLanguage(LANGUAGE language)
    {
        string? text;
        try
        {
            text = Resources.LoadText(ResourceName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Language: the text resource could not be read: {e.Message}");
            return;
        }
        if (text == null)
        {
            Log.Warning("Language: the text resource is missing.");
            return;
        }
        XmlDocument document;
        try
        {
            document = Parse(text);
        }
        catch (XmlException e)
        {
            Log.Error($"Language: the text resource could not be read: {e.Message}");
            return;
        }
        selectedLanguage = language;
        selectedLanguageName = language == LANGUAGE.deutsch ? "German" : "English";
        var entries = document.SelectNodes("languages/" + selectedLanguageName + "/string");
        if (entries == null || entries.Count == 0) return;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        languageStrings = table;
        foreach (XmlElement entry in entries)
        {
            var id = entry.GetAttribute("id");
            if (!table.TryAdd(id, entry.InnerText))
            {
                Log.Error($"Language: the text id \"{id}\" occurs twice; texts after it are not read.");
                return;
            }
        }
    }

    /// <summary>The text for <paramref name="id"/> with each "\n" sign turned into a line break, or none.</summary>
    public static string? GetText(string id)
    {
        if (languageStrings == null || !languageStrings.TryGetValue(id, out var text)) return null;
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    public static LANGUAGE GetSelectedLanguage() => selectedLanguage;

    /// <summary>
    /// Replaces texts of the loaded table by the product's own wording (ids the table has, as
    /// checked when the product profile was read). Call after <see cref="Initialize"/>.
    /// </summary>
    public static void Override(IReadOnlyDictionary<string, string> texts)
    {
        if (languageStrings == null) return;
        foreach (var (id, text) in texts) languageStrings[id] = text;
    }

    /// <summary>The ids of every text the "Language" resource holds, in any language; empty without it.</summary>
    public static IReadOnlySet<string> TextIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (Resources.LoadText(ResourceName) is not { } text) return ids;
            foreach (XmlElement entry in Parse(text).SelectNodes("languages/*/string")!)
                ids.Add(entry.GetAttribute("id"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            Log.Error($"Language: the text resource could not be read: {e.Message}");
        }
        return ids;
    }

    // The resource ships with the app, but it is still read as untrusted input: no document
    // type definitions, no external entities.
    private static XmlDocument Parse(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
        };
        Harwick.ContentManagement.XmlDepthLimit.Check(text, settings);
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var document = new XmlDocument { XmlResolver = null };
        document.Load(reader);
        return document;
    }

    private static void Reset()
    {
        initialized = false;
        languageStrings = null;
        selectedLanguageName = "";
        selectedLanguage = LANGUAGE.deutsch;
    }
}
