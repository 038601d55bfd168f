using System.Diagnostics;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace Readlet.KillTest;

/// <summary>
/// One run of the app's update engine, headless, for one book: started from whatever the data
/// folder holds, as the app would after a restart. Exit code 0 when the update finished, 3 when
/// it ended with an error event, 4 when it did not end in time.
/// </summary>
internal static class UpdateChild
{
    public const string Command = "child";

    public static int Run(string[] args)
    {
        var server = Argument(args, "--server");
        var data = Argument(args, "--data");
        var book = Argument(args, "--book");

        using var host = new HeadlessHost();
        // The host resets the folders when it starts, so they are set after it.
        DataFolders.Configure("ReadletKillTest", dataPath: data);
        var controller = new SceneObject("Update").AddComponent<ContentUpdateController>();
        host.Add(controller.Owner);
        controller.SetServerAddress(server);
        controller.issueId = book;
        controller.SetDownloadSavePath(ContentManager.GetIssuePath(book));
        controller.SetLocalIssue(ContentManager.GetLocalContentIssue(book));

        string? ending = null;
        controller.updateFinishedEvent.AddListener(() => ending = "updateFinished");
        controller.loadedMetaDataInvalidEvent.AddListener(() => ending = "loadedMetaDataInvalid");
        controller.loadingMetaDataErrorEvent.AddListener(e => ending = "loadingMetaDataError: " + e.message);
        controller.savingMetaDataErrorEvent.AddListener(e => ending = "savingMetaDataError: " + e.message);
        controller.loadingResourceErrorEvent.AddListener(e => ending = "loadingResourceError: " + e.message);
        controller.savingResourceErrorEvent.AddListener(e => ending = "savingResourceError: " + e.message);
        controller.MakeUpdate();

        // Frames last as long as the real time between them, so the loader's time-out counts real seconds.
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (ending == null && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            var now = clock.Elapsed;
            host.FrameDuration = (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1);
            last = now;
            host.Step();
            if (controller.currentLoader != null)
                Thread.Sleep(1);
        }
        Console.WriteLine(ending ?? "no end");
        return ending == "updateFinished" ? 0 : ending == null ? 4 : 3;
    }

    private static string Argument(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : throw new ArgumentException($"{name} is missing");
    }
}
