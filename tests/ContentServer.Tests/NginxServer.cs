using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ContentServer.Export;

namespace ContentServer.Tests;

/// <summary>
/// nginx from the system's package, serving a library exported to a temporary folder on a free
/// loopback port, with the server block the export writes. Stopped (killed) on dispose.
/// </summary>
public sealed class NginxServer : IAsyncDisposable
{
    private readonly Process _process;

    private NginxServer(Process process, Uri baseAddress, string folder, ExportReport export)
    {
        _process = process;
        BaseAddress = baseAddress;
        Folder = folder;
        Export = export;
    }

    /// <summary>The nginx program, or none when it is not installed (.ci/install-deps installs it).</summary>
    public static string? Executable { get; } =
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
        ?? Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(p => Path.Combine(p, "nginx")).FirstOrDefault(File.Exists);

    /// <summary>Skips the test where nginx is missing; on CI a missing nginx is a failure, not a skip.</summary>
    public static void RequireInstalled()
    {
        if (Executable is not null)
            return;
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 })
            throw new InvalidOperationException("nginx is not installed; .ci/install-deps installs it.");
        Skip.If(true, "nginx is not installed (apt-get install nginx, or run .ci/install-deps)");
    }

    /// <summary>Ends in "/": what the exported catalogues' addresses start with.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The folder with the export ("tree") and nginx's own files.</summary>
    public string Folder { get; }

    public string ExportDirectory => Export.OutputDirectory;

    public ExportReport Export { get; }

    /// <summary>Exports <paramref name="library"/> into <paramref name="folder"/>/tree for a free loopback port and serves it there.</summary>
    public static async Task<NginxServer> ExportAndStartAsync(string library, string folder, string? buildDirectory = null)
    {
        RequireInstalled();
        for (int attempt = 1; ; attempt++)
        {
            var server = await ExportAndStartAsync(library, folder, FreePort(), buildDirectory, mayFail: attempt < 3);
            // Another program may have taken the port between choosing and binding it.
            if (server is not null)
                return server;
        }
    }

    /// <summary>Exports <paramref name="library"/> for http://127.0.0.1:<paramref name="port"/>/ and serves it there.</summary>
    public static async Task<NginxServer> ExportAndStartAsync(string library, string folder, int port, string? buildDirectory = null) =>
        (await ExportAndStartAsync(library, folder, port, buildDirectory, mayFail: false))!;

    private static async Task<NginxServer?> ExportAndStartAsync(string library, string folder, int port, string? buildDirectory, bool mayFail)
    {
        RequireInstalled();
        Directory.CreateDirectory(folder);
        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        var export = StaticExport.Export(library, Path.Combine(folder, "tree"), baseAddress, buildDirectory);
        File.WriteAllText(Path.Combine(folder, "library.conf"), NginxConfig.Render(export.OutputDirectory, baseAddress, $"127.0.0.1:{port}"));
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), MainConfig(folder));
        string errorLog = Path.Combine(folder, "error.log");
        var process = Process.Start(new ProcessStartInfo(Executable!)
        {
            ArgumentList = { "-p", folder, "-e", errorLog, "-c", Path.Combine(folder, "nginx.conf") },
        })!;
        if (await WaitUntilListeningAsync(process, port))
            return new NginxServer(process, baseAddress, folder, export);
        Stop(process);
        string log = File.Exists(errorLog) ? File.ReadAllText(errorLog) : "";
        if (mayFail && log.Contains("Address already in use", StringComparison.Ordinal))
            return null;
        throw new InvalidOperationException("nginx did not start: " + log);
    }

    public ValueTask DisposeAsync()
    {
        Stop(_process);
        return ValueTask.CompletedTask;
    }

    private static string MainConfig(string folder) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid "{{folder}}/nginx.pid";
        events {
            worker_connections 512;
        }
        http {
            access_log off;
            client_body_temp_path "{{folder}}/body";
            proxy_temp_path "{{folder}}/proxy";
            fastcgi_temp_path "{{folder}}/fastcgi";
            uwsgi_temp_path "{{folder}}/uwsgi";
            scgi_temp_path "{{folder}}/scgi";
            sendfile on;
            include "{{folder}}/library.conf";
        }
        """;

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static async Task<bool> WaitUntilListeningAsync(Process process, int port)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        return false;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself.
        }
        process.Dispose();
    }
}
