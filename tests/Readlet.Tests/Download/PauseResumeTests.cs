/*
 * Tests pausing, resuming and cancelling an update at different moments: between catalogue and
 * first file, during a stalled transfer and during an extraction. Each test pauses from a listener
 * on the controller's own events, or cancels while a download hangs, then steps frames and
 * compares the recorded event names and progress count. A paused update must stay silent, keep its
 * time-out from running and remain able to finish.
 */
using ContentServer;
using LUMO.Readlet;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

public sealed class PauseResumeTests
{
    [Fact]
    public async Task A_paused_download_raises_nothing_until_resumed_and_then_finishes()
    {
        await using var f = await UpdateFixture.StartAsync();
        var controller = f.CreateBookController();
        var events = new UpdateEvents(controller);
        // Added after UpdateEvents has been set up on the controller. The pause takes effect
        // inside the event, before the update goes on to its first content file.
        controller.savingMetaDataFinishedEvent.AddListener(controller.PauseUpdate);

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Names.Count > 0));
        var progressWhenPaused = events.ProgressCount;
        // The first content file's loader was created while paused: the transfer runs, the loader stays silent.
        var paused = controller.currentLoader!;
        Assert.False(paused.Enabled);
        // The transfer itself reaches its end although the loader is disabled; what the pause
        // holds back is the reporting.
        Assert.True(f.StepUntilRealTime(() => paused.IsDone));
        f.Host.Step(60);

        Assert.Equal(progressWhenPaused, events.ProgressCount);
        Assert.Equal(["savingMetaDataFinished"], events.Names);
        // A paused update still counts as running, so IsRunning alone does not tell whether it is
        // moving.
        Assert.True(controller.IsRunning && controller.IsPaused);

        controller.ResumeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));
        Assert.Equal("updateFinished", events.Last);
    }

    [Fact]
    public async Task A_stalled_download_does_not_time_out_while_paused_and_does_after_resuming()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.Server.Faults.Set("track01.mp3", FaultKind.Stall);
        var controller = f.CreateBookController();
        // Half a second is 30 frames at 60 frames a second, the measure for the counts below.
        controller.loaderTimeOutSeconds = 0.5f;
        var events = new UpdateEvents(controller);
        var pausedOnce = false;
        controller.updateProgressEvent.AddListener(_ =>
        {
            // pausedOnce keeps a later progress event for the same file from pausing the update
            // again after it was resumed.
            if (controller.currentLoader?.fileName == "track01.mp3" && !pausedOnce)
            {
                pausedOnce = true;
                controller.PauseUpdate();
            }
        });

        controller.MakeUpdate();
        Assert.True(f.StepInRealTimeUntil(() => controller.IsPaused));
        // Five seconds of frames: ten times the time-out.
        for (var i = 0; i < 300; i++)
        {
            f.Host.Step();
            // Gives up the thread briefly, so background work on the transfer can run between
            // frames.
            await Task.Delay(1);
        }
        Assert.Equal(["savingMetaDataFinished"], events.Names);

        controller.ResumeUpdate();
        var frames = 0;
        Assert.True(f.Host.StepUntil(() => { frames++; return events.Ended; }, maxFrames: 120));
        Assert.Equal("loadingResourceError", events.Last);
        Assert.Equal("Loader timed out", events.Error!.message);
        // About 30 frames are expected. One frame would mean that the paused time had been
        // counted; more than 40 would mean that the time-out took clearly longer than its setting.
        Assert.InRange(frames, 2, 40);
    }

    [Fact]
    public async Task Pausing_during_an_extraction_lets_it_finish_and_holds_the_next_download()
    {
        await using var f = await UpdateFixture.StartAsync();
        var controller = f.CreateBookController();
        var events = new UpdateEvents(controller);
        var pausedOnce = false;
        controller.updateProgressEvent.AddListener(_ =>
        {
            // A Zipper on the owner shows that an extraction is in progress; the first one is for
            // media.zip, as the ledger below confirms.
            if (controller.Owner.GetComponent<Zipper>() != null && !pausedOnce)
            {
                pausedOnce = true;
                controller.PauseUpdate();
            }
        });

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => controller.IsPaused));
        // That extra.zip's loader exists while the update is paused shows that media.zip was
        // finished and the queue moved on by one file.
        Assert.True(f.StepUntilRealTime(() => controller.currentLoader?.fileName == "extra.zip"));

        // The archive in work was extracted and recorded; the next file waits, silent and without a time-out.
        Assert.Equal(["media.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
        Assert.True(File.Exists(f.BookFolder + "media/audio/sub/two.mp3"));
        var next = controller.currentLoader!;
        Assert.False(next.Enabled);
        var progress = events.ProgressCount;
        // Two seconds of frames, in which a loader that was not held back would have reported
        // progress.
        f.Host.Step(120);
        Assert.Equal(progress, events.ProgressCount);
        Assert.Equal(["savingMetaDataFinished"], events.Names);

        controller.ResumeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));
        Assert.Equal("updateFinished", events.Last);
        Assert.Equal(["media.zip", "extra.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
    }

    [Fact]
    public async Task Cancelling_drops_the_running_download_and_leaves_no_partial_file()
    {
        await using var f = await UpdateFixture.StartAsync();
        // The stall keeps the transfer open, so the cancellation surely meets a download that is
        // still running.
        f.Server.Faults.Set("track01.mp3", FaultKind.Stall);
        var controller = f.CreateBookController();
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => controller.currentLoader?.fileName == "track01.mp3"));

        controller.CancelUpdate();
        controller.Owner.DestroyImmediate();

        Assert.Null(controller.currentLoader);
        // The transfer winds down in the background and takes its partial file with it.
        Assert.True(f.StepUntilRealTime(() => !f.FilesOnDevice().Exists(p => p.Contains("track01", StringComparison.Ordinal))));
        // Cancelling reports neither an error nor an end; whoever cancels must not wait for an
        // event.
        Assert.Equal(["savingMetaDataFinished"], events.Names);
    }
}
