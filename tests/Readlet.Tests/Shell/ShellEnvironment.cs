using LUMO.Readlet;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace Readlet.Tests.Shell;

/// <summary>
/// A headless host with the app's fonts, and the data and resource folders pointed at places the
/// test controls: the shipped resources by default, or a temporary folder for a test's own
/// text table. Undone when the test ends.
/// </summary>
internal sealed class ShellEnvironment : IDisposable
{
    public static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    private readonly string _temp;

    public ShellEnvironment(bool ownResources = false, int width = 540, int height = 960)
    {
        // The host starts from clean platform services, so the folders and the font are set after it.
        Host = new HeadlessHost(width, height);
        _temp = Path.Combine(Path.GetTempPath(), "readlet-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_temp);
        ResourcesPath = ownResources ? Path.Combine(_temp, "res") : ShippedResources;
        Directory.CreateDirectory(ResourcesPath);
        DataFolders.Configure("ReadletShellTests", Path.Combine(_temp, "data"), Path.Combine(_temp, "cache"), ResourcesPath);
        Font.Default ??= Font.Load(Path.Combine(ShippedResources, "DejaVuSans.ttf"));
    }

    public HeadlessHost Host { get; }
    public string ResourcesPath { get; }

    /// <summary>Writes the "Language" resource of this test.</summary>
    public void WriteLanguage(string xml) => File.WriteAllText(Path.Combine(ResourcesPath, "Language.xml"), xml);

    /// <summary>A text table with the given German entries (id, inner XML).</summary>
    public static string Table(params (string Id, string InnerXml)[] german) =>
        "<languages><German>" + string.Concat(german.Select(e => $"<string id=\"{e.Id}\">{e.InnerXml}</string>")) +
        "</German><English><string id=\"yes\">Yes</string></English></languages>";

    /// <summary>Runs frames until the fades of a panel have had their 0.4 s, plus the frame they start in.</summary>
    public void StepPastFade() => Host.Step(26);

    public void Dispose()
    {
        Host.Dispose();
        DataFolders.Reset();
        try { Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
    }
}
