/*
 * Checks how a request is tied to the frames of a host: completion is reported during a step on
 * the thread that steps, and only once. A request that cannot start is finished without any step.
 */
using Platform.Hosting;
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class HttpRequestOperationTests
{
    [Fact]
    public void A_finished_request_is_reported_once_on_the_main_thread_and_a_late_listener_hears_it_at_once()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("note.txt"), "Notiz");
        using var host = new HeadlessHost();
        using var request = HttpRequest.Get(new Uri(folder.File("note.txt")).AbsoluteUri);
        var heard = new List<(string? text, int thread)>();

        var operation = HttpRequestOperation.Send(request);
        operation.completed += o => heard.Add((o.request.text, Environment.CurrentManagedThreadId));
        Assert.True(host.StepUntilRealTime(() => operation.isDone, TimeSpan.FromSeconds(10)));
        // Three more frames would bring out a repeated report.
        host.Step(3);
        // The operation is already done, so the listener must be called while it is being added;
        // no step follows that could do it later.
        operation.completed += o => heard.Add(("late", Environment.CurrentManagedThreadId));

        Assert.Equal([("Notiz", Environment.CurrentManagedThreadId), ("late", Environment.CurrentManagedThreadId)], heard);
    }

    [Fact]
    public void A_refused_address_is_over_before_the_first_frame()
    {
        using var host = new HeadlessHost();
        using var request = HttpRequest.Get("ftp://example.invalid/file");

        var operation = HttpRequestOperation.Send(request);

        Assert.True(operation.isDone);
        Assert.StartsWith("Malformed URL", request.error);
    }
}
