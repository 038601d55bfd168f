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

        DataFolders.Configure("Readlet", data + "/./", cache + "/", Path.Combine(folder.Path, "x", "..", "res"));

        Assert.Equal("Readlet", DataFolders.ProductName);
        Assert.Equal(data, DataFolders.DataPath);
        Assert.Equal(Path.Combine(data, "Platform"), DataFolders.PlatformPath);
        Assert.Equal(cache, DataFolders.CachePath);
        Assert.Equal(resources, DataFolders.ResourcesPath);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Without_overrides_the_folders_follow_the_product_name()
    {
        DataFolders.Configure("Readlet");

        Assert.Equal("Readlet", Path.GetFileName(DataFolders.DataPath));
        Assert.Equal("Readlet", Path.GetFileName(DataFolders.CachePath));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), DataFolders.ResourcesPath);
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/cache", "/xdg/data/Readlet", "/xdg/cache/Readlet")]
    [InlineData(null, null, "/home/leser/.local/share/Readlet", "/home/leser/.cache/Readlet")]
    [InlineData("", "", "/home/leser/.local/share/Readlet", "/home/leser/.cache/Readlet")]
    [InlineData("relative/data", "cache", "/home/leser/.local/share/Readlet", "/home/leser/.cache/Readlet")]
    public void Default_folders_follow_the_desktop_base_directories(string? dataHome, string? cacheHome, string data, string cache)
    {
        Func<string, string?> env = name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            _ => null,
        };

        Assert.Equal(data, DataFolders.DefaultDataPath(env, "/home/leser", "Readlet"));
        Assert.Equal(cache, DataFolders.DefaultCachePath(env, "/home/leser", "Readlet"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("Read/let")]
    public void Product_name_must_be_a_plain_folder_name(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => DataFolders.Configure(name));
    }

    [Fact]
    public void A_new_host_starts_from_the_default_folders()
    {
        using var folder = new TempFolder();
        DataFolders.Configure("Readlet", folder.Path);

        using (new HeadlessHost())
            Assert.NotEqual(folder.Path, DataFolders.DataPath);
    }
}
