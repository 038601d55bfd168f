/*
 * Checks how the static Language class reads its text table from an XML resource and answers
 * lookups by id. A test first writes its own Language.xml through ShellEnvironment, then calls
 * Initialize or SetLanguage, and only then asks for texts, because a lookup before loading gives
 * null. The later tests reach the same table through scene components: LanguageTextIDSetter fills
 * a label, and LanguageInitializer does the loading itself. Damaged or missing resources must
 * leave no table at all.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.Logging;
using Platform.UI;

namespace Readlet.Tests.Shell;

public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// With its own resource folder the environment starts without a Language.xml, so the case that
    /// writes nothing really has no resource to load.
    /// </summary>
    private readonly ShellEnvironment _env = new(ownResources: true);

    [Fact]
    public void Lookups_before_loading_give_none_and_the_first_initialize_loads_German_once()
    {
        _env.WriteLanguage(ShellEnvironment.Table(("yes", "Ja")));
        Assert.Null(Language.GetText("yes"));

        Language.Initialize();
        Assert.Equal("Ja", Language.GetText("yes"));
        Assert.Equal(Language.LANGUAGE.deutsch, Language.GetSelectedLanguage());
        Assert.Equal("German", Language.selectedLanguageName);

        // The file now holds a different word, so a second Initialize that read it again would
        // show up as "Jawohl".
        _env.WriteLanguage(ShellEnvironment.Table(("yes", "Jawohl")));
        Language.Initialize();
        Assert.Equal("Ja", Language.GetText("yes"));
    }

    [Fact]
    public void Texts_are_looked_up_exactly_with_line_signs_turned_into_breaks_and_nested_markup_flattened()
    {
        // The verbatim string holds a backslash followed by an n, two characters, while the
        // expected value further down holds one real line break.
        _env.WriteLanguage(ShellEnvironment.Table(
            ("twoLines", @"Erste\nZweite"),
            ("nested", "Ein <b>fettes</b> Wort <i>und <u>mehr</u></i>"),
            ("addIssue", "Status")));
        Language.Initialize();

        Assert.Equal("Erste\nZweite", Language.GetText("twoLines"));
        Assert.Equal("Ein fettes Wort und mehr", Language.GetText("nested"));
        Assert.Equal("Status", Language.GetText("addIssue"));
        Assert.Null(Language.GetText("addissue"));
        Assert.Null(Language.GetText("missing"));
    }

    [Fact]
    public void Another_language_replaces_the_table()
    {
        _env.WriteLanguage(ShellEnvironment.Table(("yes", "Ja"), ("no", "Nein")));
        Language.Initialize();

        // The English section made by Table holds just "yes", so a null for "no" proves that the
        // German entries are dropped and not merged.
        Language.SetLanguage(Language.LANGUAGE.englisch);

        Assert.Equal("English", Language.selectedLanguageName);
        Assert.Equal("Yes", Language.GetText("yes"));
        Assert.Null(Language.GetText("no"));
    }

    [Fact]
    public void A_repeated_id_stops_reading_there_with_a_logged_error()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Reading stops at the second "a": the first value "1" and the earlier "b" survive,
            // while "c" comes too late to be read.
            _env.WriteLanguage(ShellEnvironment.Table(("a", "1"), ("b", "2"), ("a", "3"), ("c", "4")));
            Language.Initialize();

            Assert.Equal("1", Language.GetText("a"));
            Assert.Equal("2", Language.GetText("b"));
            Assert.Null(Language.GetText("c"));
            Assert.True(log.Contains(LogLevel.Error, "\"a\" occurs twice"));
        }
        finally
        {
            // Log is shared by the whole process, so the sink must go even when an assertion
            // fails.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// In order: no file, no German section, a German section without entries, malformed XML, and a
    /// document type that declares an entity.
    /// </summary>
    public static TheoryData<string?> UnusableResources => new()
    {
        null,
        "<languages><English><string id=\"yes\">Yes</string></English></languages>",
        "<languages><German></German></languages>",
        "<languages><German><string id=\"yes\">Ja</German></languages>",
        "<!DOCTYPE languages [<!ENTITY e \"Ja\">]><languages><German><string id=\"yes\">&e;</string></German></languages>",
    };

    [Theory]
    [MemberData(nameof(UnusableResources))]
    public void A_missing_unreadable_or_empty_resource_loads_nothing(string? xml)
    {
        if (xml != null) _env.WriteLanguage(xml);

        Language.Initialize();

        Assert.Null(Language.GetText("yes"));
        Assert.Null(Language.languageStrings);
    }

    [Fact]
    public void A_label_gets_its_text_from_the_table_unless_its_id_is_empty()
    {
        _env.WriteLanguage(ShellEnvironment.Table(("addIssue", "Tippe auf ein Cover")));
        Language.Initialize();
        Label Make(string id)
        {
            var obj = new SceneObject("Label");
            var label = obj.AddComponent<Label>();
            label.Text = "aus der Szene";
            obj.AddComponent<LanguageTextIDSetter>().id = id;
            // The id has to be set before this call, because the text is expected right after it,
            // without a frame being run.
            _env.Host.Add(obj);
            return label;
        }

        Assert.Equal("Tippe auf ein Cover", Make("addIssue").Text);
        Assert.Equal("aus der Szene", Make("").Text);
    }

    [Fact]
    public void The_initializer_loads_the_table_when_the_scene_comes_alive_and_removes_itself()
    {
        _env.WriteLanguage(ShellEnvironment.Table(("yes", "Ja")));
        var obj = new SceneObject("LanguageInitializer");
        obj.AddComponent<LanguageInitializer>();
        _env.Host.Add(obj);

        // The table is there as soon as the object joins the host, whereas the object's removal
        // needs a frame.
        Assert.Equal("Ja", Language.GetText("yes"));
        _env.Host.Step();
        Assert.True(obj.IsDestroyed);
    }

    public void Dispose() => _env.Dispose();
}
