using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using ContentServer.Library;
using ContentServer.Serving;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace ContentServer;

/// <summary>
/// The content server running inside this process: serves a library folder over HTTP on the
/// address it was started with. The library is built when the host starts (nothing is written
/// when it is up to date) and again on <see cref="Rebuild"/>.
/// </summary>
public sealed partial class ContentServerHost : IAsyncDisposable
{
    /// <summary>The page id of the release catalogue address.</summary>
    public const string ReleasePageId = "60";

    /// <summary>The page id of the development catalogue address.</summary>
    public const string DevelopmentPageId = "62";

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping;
    private readonly ContentServerOptions _options;
    private readonly ConcurrentQueue<RequestRecord> _requests = new();
    private readonly object _buildLock = new();
    private volatile BuiltLibrary _library;
    private int _stopped;

    private ContentServerHost(WebApplication app, CancellationTokenSource stopping, ContentServerOptions options,
        string libraryDirectory, BuildReport build, FaultInjector faults)
    {
        _app = app;
        _stopping = stopping;
        _options = options;
        LibraryDirectory = libraryDirectory;
        LastBuild = build;
        _library = build.Library;
        Faults = faults;
        BaseAddress = new Uri("http://127.0.0.1/");
    }

    /// <summary>The bound address, ending in "/", e.g. http://127.0.0.1:54321/ (a wildcard bind shows as 127.0.0.1).</summary>
    public Uri BaseAddress { get; private set; }

    /// <summary>The covers catalogue of release builds: BaseAddress + "index.php?id=60".</summary>
    public string ReleaseCatalogueUrl => CatalogueUrl();

    /// <summary>The covers catalogue of development builds: BaseAddress + "index.php?id=62".</summary>
    public string DevelopmentCatalogueUrl => CatalogueUrl(development: true);

    /// <summary>The library folder served.</summary>
    public string LibraryDirectory { get; }

    /// <summary>The build the server currently answers from.</summary>
    public BuildReport LastBuild { get; private set; }

    /// <summary>Faults to play for chosen requests.</summary>
    public FaultInjector Faults { get; }

    /// <summary>The answered requests, oldest first (a snapshot).</summary>
    public IReadOnlyList<RequestRecord> Requests => _requests.ToArray();

    /// <summary>The folder beside a desktop program that holds the library it serves when no server is given.</summary>
    public const string BesideProgramFolder = "library";

    /// <summary>
    /// Builds <paramref name="libraryDirectory"/> and starts serving it.
    /// </summary>
    /// <param name="url">"http://" + an IP address, "localhost", "*" or "+" + ":" + port; port 0 picks a free one.</param>
    /// <exception cref="LibraryFormatException">The library cannot be built.</exception>
    public static async Task<ContentServerHost> StartAsync(string libraryDirectory, string url = "http://127.0.0.1:0",
        ContentServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new ContentServerOptions();
        var (address, port) = ParseListenUrl(url);
        string library = Path.GetFullPath(libraryDirectory);
        var build = BuildForServing(library, options);
        if (options.PublicBase is null && !IPAddress.IsLoopback(address))
            options.Warn?.Invoke($"Serving on {url} without a public base: catalogue addresses are formed from each request's Host header, "
                + "which any client can set. Give the address readers use (--public-base).");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ContentServerHost).Assembly.GetName().Name,
            ContentRootPath = library,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A client that pauses a download must not be cut off for reading slowly.
            kestrel.Limits.MinResponseDataRate = null;
            kestrel.Listen(address, port);
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        var app = builder.Build();

        var stopping = new CancellationTokenSource();
        var faults = new FaultInjector();
        var host = new ContentServerHost(app, stopping, options, library, build, faults);
        string? publicBase = options.PublicBase is null ? null : WithTrailingSlash(options.PublicBase.AbsoluteUri);
        var handler = new RequestHandler(() => host._library, faults, publicBase, host.OnAnswered, stopping.Token);
        app.Run(handler.HandleAsync);

        await app.StartAsync(cancellationToken);
        host.WatchBuild();
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.BaseAddress = ClientAddress(bound);
        return host;
    }

    /// <summary>The catalogue address: covers, or a book's with <paramref name="issueId"/>.</summary>
    public string CatalogueUrl(int? issueId = null, bool development = false)
    {
        string url = $"{BaseAddress}index.php?id={(development ? DevelopmentPageId : ReleasePageId)}";
        return issueId is int id ? url + "&issue=" + id.ToString(CultureInfo.InvariantCulture) : url;
    }

    /// <summary>The address of a library file, e.g. FileUrl("1001/ContentData.xml") or FileUrl("covers/cover_1001.jpg").</summary>
    public string FileUrl(string path) => $"{BaseAddress}{LibraryBuilder.FilesPrefix}{path.TrimStart('/')}";

    /// <summary>
    /// Where the version checker of test builds asks for the latest build of <paramref name="app"/>
    /// on <paramref name="branch"/>: BaseAddress + "api/{app}/{branch}/latest", answered from the
    /// library's "apps.json". The download server's base address is <see cref="BaseAddress"/>.
    /// </summary>
    public string LatestVersionUrl(string app, string branch) =>
        $"{BaseAddress}{AppVersions.ApiPrefix}{Uri.EscapeDataString(app)}/{Uri.EscapeDataString(branch)}/{AppVersions.Latest}";

    /// <summary>The download page of that build: BaseAddress + "apps/{app}/{branch}/latest".</summary>
    public string DownloadPageUrl(string app, string branch) =>
        $"{BaseAddress}{AppVersions.PagePrefix}{Uri.EscapeDataString(app)}/{Uri.EscapeDataString(branch)}/{AppVersions.Latest}";

    /// <summary>
    /// Builds the library again after its folder changed and answers from the new build from the
    /// next request on. Versions rise only for resources whose content changed.
    /// </summary>
    /// <exception cref="LibraryFormatException">The changed library cannot be built; the old build stays.</exception>
    public BuildReport Rebuild()
    {
        lock (_buildLock)
        {
            var build = BuildForServing(LibraryDirectory, _options);
            _library = build.Library;
            LastBuild = build;
            _seenSnapshot = SnapshotStamp();
            return build;
        }
    }

    /// <summary>Forgets the answered requests.</summary>
    public void ClearRequests() => _requests.Clear();

    /// <summary>Ends stalled answers and stops listening.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
            return;
        await _stopping.CancelAsync();
        await StopWatchingAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
            _stopping.Dispose();
        }
    }

    /// <summary>
    /// <see cref="StopAsync"/> for a desktop program's built-in server, once its window has closed:
    /// it waits off the caller's synchronization context, which no frame pumps any more.
    /// </summary>
    public void StopBesideProgram()
    {
#pragma warning disable RS0030 // the program ends here: nothing is left to do while the server stops
        Task.Run(StopAsync).GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static BuildReport BuildForServing(string library, ContentServerOptions options)
    {
        var report = LibraryBuilder.BuildWherePossible(library, options.OutputDirectory, options.Log, options.RefuseMistakes);
        foreach (string warning in report.Warnings)
            options.Warn?.Invoke(warning);
        return report;
    }

    private void OnAnswered(RequestRecord record)
    {
        _requests.Enqueue(record);
        while (_requests.Count > _options.RequestHistoryLimit && _requests.TryDequeue(out _))
        {
        }
        _options.Log?.Invoke(FormatLogLine(record));
    }

    internal static string FormatLogLine(RequestRecord r)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{r.Method} {r.PathAndQuery} {r.StatusCode} {r.BytesSent} B {r.Milliseconds:0.0} ms");
        if (r.Fault is FaultKind fault)
            line += " fault=" + fault;
        if (r.Aborted)
            line += " aborted";
        return line;
    }

    internal static (IPAddress Address, int Port) ParseListenUrl(string url)
    {
        const string scheme = "http://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"The content server listens on http only: {url}", nameof(url));
        string rest = url[scheme.Length..].TrimEnd('/');
        int colon = rest.LastIndexOf(':');
        if (colon < 0 || rest.EndsWith(']'))
            throw new ArgumentException($"The listen address needs a port: {url}", nameof(url));
        string hostPart = rest[..colon];
        if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new ArgumentException($"Bad port in {url}", nameof(url));
        IPAddress address = hostPart switch
        {
            "localhost" => IPAddress.Loopback,
            "*" or "+" => IPAddress.Any,
            _ when IPAddress.TryParse(hostPart.Trim('[', ']'), out var ip) => ip,
            _ => throw new ArgumentException($"Listen on an IP address, localhost or *: {url}", nameof(url)),
        };
        return (address, port);
    }

    private static Uri ClientAddress(string bound)
    {
        var uri = new Uri(bound);
        string host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" => "[::1]",
            _ => uri.Host,
        };
        return new Uri($"{uri.Scheme}://{host}:{uri.Port.ToString(CultureInfo.InvariantCulture)}/");
    }

    private static string WithTrailingSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
