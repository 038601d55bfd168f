/*
 * Checks where the program's data, cache, resources and log go, and how a product name becomes a
 * folder name. The folders are static state set by Configure, so every test ends with a Reset that
 * keeps its settings from reaching the next one. Explicit paths win over the defaults; the
 * defaults depend on the desktop system, its environment variables and the home folder. The rules
 * for the defaults are tested through a function that takes all of these as arguments, so each
 * system's rules can be checked on any machine.
 */
using Platform.Hosting;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    public void Dispose() => DataFolders.Reset();

    [Fact]
    public void Configured_folders_are_used_as_full_paths_without_a_trailing_separator()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var cache = Path.Combine(folder.Path, "cache");
        var resources = Path.Combine(folder.Path, "res");

        // Each argument is written in an untidy way, with "/./", a trailing slash or "..", so
        // equality with the plain paths shows that they were normalised.
        DataFolders.Configure("Readlet", data + "/./", cache + "/", Path.Combine(folder.Path, "x", "..", "res"));

        Assert.Equal("Readlet", DataFolders.ProductName);
        Assert.Equal(data, DataFolders.DataPath);
        Assert.Equal(Path.Combine(data, "Platform"), DataFolders.PlatformPath);
        Assert.Equal(cache, DataFolders.CachePath);
        Assert.Equal(resources, DataFolders.ResourcesPath);
        // Configure only works out paths; it does not create the folders.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void An_explicit_data_folder_holds_the_cache_too()
    {
        using var folder = new TempFolder();
        DataFolders.Configure("Readlet", folder.Path);

        // With a data folder but no cache folder given, the cache does not fall back to the
        // system's default place.
        Assert.Equal(DataFolders.DataPath, DataFolders.CachePath);
    }

    [Fact]
    public void Without_overrides_the_folders_follow_the_product_name()
    {
        DataFolders.Configure("Readlet");

        Assert.Equal("Readlet", Path.GetFileName(DataFolders.DataPath));
        Assert.Equal("Readlet", Path.GetFileName(DataFolders.CachePath));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), DataFolders.ResourcesPath);
    }

    /// <summary>
    /// On Linux an XDG variable counts only if it holds an absolute path; unset, empty and relative
    /// values all lead to the folder under home. Windows and macOS ignore the XDG variables.
    /// Windows takes LOCALAPPDATA, or AppData\Local under home without it, and puts the cache in a
    /// subfolder; on both systems state shares the data folder.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "/xdg/data", "/xdg/cache", "/xdg/state", null,
        "/xdg/data/Lesewelt", "/xdg/cache/Lesewelt", "/xdg/state/Lesewelt")]
    [InlineData(DesktopSystem.Linux, null, null, null, null,
        "/home/leser/.local/share/Lesewelt", "/home/leser/.cache/Lesewelt", "/home/leser/.local/state/Lesewelt")]
    [InlineData(DesktopSystem.Linux, "", "", "", null,
        "/home/leser/.local/share/Lesewelt", "/home/leser/.cache/Lesewelt", "/home/leser/.local/state/Lesewelt")]
    [InlineData(DesktopSystem.Linux, "relative/data", "cache", "state", null,
        "/home/leser/.local/share/Lesewelt", "/home/leser/.cache/Lesewelt", "/home/leser/.local/state/Lesewelt")]
    [InlineData(DesktopSystem.Windows, "/xdg/data", null, null, @"C:\Users\leser\AppData\Local",
        @"C:\Users\leser\AppData\Local\Lesewelt", @"C:\Users\leser\AppData\Local\Lesewelt\Cache", @"C:\Users\leser\AppData\Local\Lesewelt")]
    [InlineData(DesktopSystem.Windows, null, null, null, null,
        @"C:\Users\leser\AppData\Local\Lesewelt", @"C:\Users\leser\AppData\Local\Lesewelt\Cache", @"C:\Users\leser\AppData\Local\Lesewelt")]
    [InlineData(DesktopSystem.MacOS, "/xdg/data", "/xdg/cache", null, null,
        "/home/leser/Library/Application Support/Lesewelt", "/home/leser/Library/Caches/Lesewelt", "/home/leser/Library/Application Support/Lesewelt")]
    public void Default_folders_follow_the_habits_of_each_desktop(DesktopSystem system, string? dataHome, string? cacheHome, string? stateHome,
        string? localAppData, string data, string cache, string state)
    {
        // Stands in for the process environment, so the variables of the machine running the test
        // have no influence.
        Func<string, string?> env = name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            "XDG_STATE_HOME" => stateHome,
            "LOCALAPPDATA" => localAppData,
            _ => null,
        };

        var home = system == DesktopSystem.Windows ? @"C:\Users\leser" : "/home/leser";

        Assert.Equal((data, cache, state), DataFolders.DefaultFolders(system, env, home, "Lesewelt"));
    }

    /// <summary>
    /// Each forbidden character becomes one underscore, so the six after "C" give six. Blanks and
    /// dots at the ends are cut off, and a name with nothing usable left, such as "///", takes the
    /// fallback instead of "___". Device names reserved by Windows get an underscore at the end,
    /// with or without an extension, but "Console" merely starts like one and stays.
    /// </summary>
    [Theory]
    [InlineData("Lesewelt", "Lesewelt")]
    [InlineData("Bücher für Kinder", "Bücher für Kinder")]
    [InlineData("Read/let", "Read_let")]
    [InlineData("A\\B:C*?<>|\"", "A_B_C______")]
    [InlineData("Tab\tName", "Tab_Name")]
    [InlineData("  .Punkt.  ", "Punkt")]
    [InlineData("..", DataFolders.FallbackFolderName)]
    [InlineData(" ", DataFolders.FallbackFolderName)]
    [InlineData("", DataFolders.FallbackFolderName)]
    [InlineData("///", DataFolders.FallbackFolderName)]
    [InlineData("CON", "CON_")]
    [InlineData("nul.txt", "nul.txt_")]
    [InlineData("Console", "Console")]
    public void A_product_name_is_made_a_safe_folder_name(string name, string folder)
    {
        Assert.Equal(folder, DataFolders.SafeFolderName(name));
    }

    [Fact]
    public void A_long_name_is_cut_and_an_unsafe_name_still_gets_folders_of_its_own()
    {
        Assert.Equal(64, DataFolders.SafeFolderName(new string('x', 300)).Length);

        DataFolders.Configure("Verlag/Lesewelt");

        // The name itself is kept as given; only the folder and log file names use the cleaned
        // form.
        Assert.Equal("Verlag/Lesewelt", DataFolders.ProductName);
        Assert.Equal("Verlag_Lesewelt", Path.GetFileName(DataFolders.DataPath));
        Assert.Equal("Verlag_Lesewelt.log", Path.GetFileName(DataFolders.LogFilePath));
    }

    [Fact]
    public void The_log_file_lies_in_the_given_data_folder()
    {
        using var folder = new TempFolder();
        DataFolders.Configure("Lesewelt", folder.Path);

        // The log goes into a "logs" subfolder when the data folder is given explicitly.
        Assert.Equal(Path.Combine(folder.Path, "logs", "Lesewelt.log"), DataFolders.LogFilePath);
    }

    [Fact]
    public void A_new_host_starts_from_the_default_folders()
    {
        using var folder = new TempFolder();
        DataFolders.Configure("Readlet", folder.Path);

        // Creating a host discards an earlier Configure, so code that needs its own folders must
        // configure them after the host exists.
        using (new HeadlessHost())
            Assert.NotEqual(folder.Path, DataFolders.DataPath);
    }
}
