/*
 * Checks that settings are kept in memory, saved to one JSON file and read back, also when that
 * file is damaged or cannot be written. Prefs, DataFolders and Log are static, so the constructor
 * points them at a fresh temporary folder and a log kept in memory, and Dispose resets them.
 * Prefs.Reset stands for a restart: it drops the values in memory, so the next getter has to read
 * the file. Tests that need a prepared file write it before the first access to a setting.
 */
using System.Text;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly MemoryLogSink _log = new();

    public PrefsTests()
    {
        Log.Reset(console: false);
        Log.AddSink(_log);
        // Must come before Prefs.Reset, so that the settings file is looked for in this test's
        // folder.
        DataFolders.Configure("Readlet", dataPath: _data.Path);
        Prefs.Reset();
    }

    public void Dispose()
    {
        Prefs.Reset();
        DataFolders.Reset();
        Log.Reset();
        // Deleted last, after the static classes have let go of their paths into it.
        _data.Dispose();
    }

    private string PrefsFile => Path.Combine(_data.Path, DataFolders.PlatformFolderName, Prefs.FileName);

    [Fact]
    public void Settings_survive_a_restart_in_the_platform_folder()
    {
        Prefs.SetInt("hintNewBooksIsShown", 1);
        Prefs.SetInt("IsNewIssue_1042", 0);
        Prefs.SetFloat("ScreenValues_OverwriteDpi", 326.5f);
        // JSON has no number for NaN or infinity, so these two need a form of their own in the
        // file and must still come back as floats.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("far", float.NegativeInfinity);
        Prefs.SetString("lastLoadedSceneName", "2_Main \"ä\"\n");
        Prefs.SetString("gone", "x");
        Prefs.DeleteKey("gone");

        Assert.True(Prefs.Save());
        Assert.Equal(Path.Combine(_data.Path, "Platform"), Prefs.FolderPath);
        // One file alone in the folder also shows that saving left no temporary file behind.
        Assert.Equal([Prefs.FileName], Directory.GetFiles(Prefs.FolderPath).Select(Path.GetFileName));
        Prefs.Reset();

        Assert.Equal(1, Prefs.GetInt("hintNewBooksIsShown"));
        // The default of 7 tells a stored zero from a missing key.
        Assert.Equal(0, Prefs.GetInt("IsNewIssue_1042", 7));
        Assert.Equal(326.5f, Prefs.GetFloat("ScreenValues_OverwriteDpi"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("far"));
        Assert.Equal("2_Main \"ä\"\n", Prefs.GetString("lastLoadedSceneName"));
        Assert.False(Prefs.HasKey("gone"));
    }

    [Fact]
    public void A_getter_of_another_type_answers_its_default()
    {
        // The text "1" is not converted: a key holds a value of one type, and getters of other
        // types answer as if it were missing.
        Prefs.SetString("PH_Camera_Permission_Denied", "1");

        Assert.True(Prefs.HasKey("PH_Camera_Permission_Denied"));
        Assert.Equal(5, Prefs.GetInt("PH_Camera_Permission_Denied", 5));
        Assert.Equal(0.5f, Prefs.GetFloat("PH_Camera_Permission_Denied", 0.5f));
        Assert.Equal("fallback", Prefs.GetString("missing", "fallback"));
    }

    [Fact]
    public void Save_replaces_the_file_and_writes_nothing_when_unchanged()
    {
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Prefs.SetInt("a", 2);
        Prefs.Save();
        var written = File.GetLastWriteTimeUtc(PrefsFile);
        // Moving the time stamp back an hour makes a second write visible even where the clock of
        // the file system is coarse.
        File.SetLastWriteTimeUtc(PrefsFile, written.AddHours(-1));

        // Setting the value already held is not a change, so Save succeeds without touching the
        // file.
        Prefs.SetInt("a", 2);
        Assert.True(Prefs.Save());

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsFile));
        Assert.Equal([Prefs.FileName], Directory.GetFiles(Prefs.FolderPath).Select(Path.GetFileName));
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    /// <summary>
    /// Covers an empty file, JSON cut short, a wrong root, a section of the wrong kind, values of
    /// the wrong type and bytes that are not text. In each case the file as a whole is set aside
    /// instead of being read in part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("{\"floats\":{\"a\":\"many\"}}")]
    [InlineData("\u00ff\u00fe garbage")]
    public void Unreadable_file_starts_empty_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        // Latin-1 maps each character to one byte, so the last case puts FF FE on disk, which is
        // not valid UTF-8.
        var bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsFile, bytes);

        // The first getter triggers the load, which answers the default instead of throwing.
        Assert.Equal(3, Prefs.GetInt("a", 3));
        Prefs.SetInt("b", 4);
        Assert.True(Prefs.Save());

        // The damaged bytes are kept unchanged under ".bad", so the following Save cannot destroy
        // them.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile + ".bad"));
        Assert.True(_log.Contains(LogLevel.Warning, "prefs.json.bad"));
        Prefs.Reset();
        Assert.Equal(4, Prefs.GetInt("b"));
    }

    [Fact]
    public void A_later_version_s_unknown_section_is_not_damage()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        // Only the known sections are checked for their shape; an unknown one is passed over and
        // the known values still load.
        File.WriteAllText(PrefsFile, "{\"ints\":{\"a\":1},\"colours\":{\"x\":\"#fff\"}}");

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.False(File.Exists(PrefsFile + ".bad"));
    }

    [Fact]
    public void Failed_save_is_reported_and_keeps_the_settings_for_a_later_try()
    {
        // A file where the platform folder should be makes the folder impossible to create.
        File.WriteAllText(Path.Combine(_data.Path, "Platform"), "in the way");
        Prefs.SetString("lastLoadedSceneName", "2_Main");

        // A failed save answers false and logs an error rather than throwing.
        Assert.False(Prefs.Save());
        Assert.True(_log.Contains(LogLevel.Error, "Prefs could not be saved"));

        File.Delete(Path.Combine(_data.Path, "Platform"));
        // No setting was changed in between, so this works only if the failed save left the values
        // marked as unsaved.
        Assert.True(Prefs.Save());
        Prefs.Reset();
        Assert.Equal("2_Main", Prefs.GetString("lastLoadedSceneName"));
    }

    [Fact]
    public void A_new_host_starts_without_the_previous_settings()
    {
        using var other = new TempFolder();
        // Points the settings at another folder, which the new host must drop in favour of the
        // platform folder.
        Prefs.Reset(other.Path);
        Prefs.SetInt("hintNewBooksIsShown", 1);

        using (new HeadlessHost())
        {
            Assert.NotEqual(other.Path, Prefs.FolderPath);
            Assert.Equal(DataFolders.PlatformPath, Prefs.FolderPath);
        }
    }
}
