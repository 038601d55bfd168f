using LUMO.Readlet;

namespace Readlet.Tests.Download;

/// <summary>Whatever goes wrong inside an update, it ends with an error event and stops running; nothing hangs in silence.</summary>
public sealed class UpdateEndsTests
{
    /// <summary>Catalogues a server might send that are no catalogue, or push the reader to its limits, and the event each ends with.</summary>
    public static TheoryData<string, string, string> HostileCatalogues => new()
    {
        { "lone surrogate", """{"issue": {"id": 2001, "version": 1, "title": "\ud800", "resources": []}}""", "loadedMetaDataInvalid" },
        { "lone low surrogate in an id", """{"issue": {"id": 2001, "resources": [{"id": "a\udc00b", "resource": "x.mp3"}]}}""", "loadedMetaDataInvalid" },
        { "deep nesting", """{"issue": {"id": 2001, "extra": """ + new string('[', 100_000) + new string(']', 100_000) + "}}", "loadedMetaDataInvalid" },
        { "truncated", """{"issue": {"id": 2001, "resources": [{"id": "a", "reso""", "loadedMetaDataInvalid" },
        { "resource that is no object", """{"issue": {"id": 2001, "resources": [42]}}""", "loadedMetaDataInvalid" },
        { "issue that is no object", """{"issue": "2001"}""", "loadedMetaDataInvalid" },
        { "empty body", "", "loadedMetaDataInvalid" },
        { "binary garbage", "\u0000\u0001PK\u0003\u0004\uFFFD\u0000", "loadedMetaDataInvalid" },
        { "huge numbers", """{"issue": {"id": 1e400, "version": -99999999999999999999999, "resources": []}}""", "updateFinished" },
    };

    [Theory]
    [MemberData(nameof(HostileCatalogues))]
    public async Task A_hostile_catalogue_ends_the_update_with_its_event_and_a_good_one_afterwards_completes_the_book(string name, string json, string ending)
    {
        await using var f = await UpdateFixture.StartAsync();
        var url = f.ServeCatalogue("hostile.json", json);
        var controller = f.CreateControllerFor(url, f.BookFolder);
        var events = new UpdateEvents(controller);

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended), name + ": the update did not end");

        Assert.Equal(ending, events.Last);
        Assert.False(controller.IsRunning);
        Assert.Equal(ending == "updateFinished", File.Exists(f.BookFolder + "json.txt"));
        controller.Owner.DestroyImmediate();

        var retry = f.UpdateBook(ContentManager.GetLocalContentIssue(UpdateFixture.BookId.ToString()));
        Assert.Equal("updateFinished", retry.Last);
        await f.AssertBookMatchesLibraryAsync();
    }

    [Fact]
    public async Task A_check_of_a_catalogue_the_parser_cannot_read_ends_quietly()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        var url = f.ServeCatalogue("hostile.json", """{"issue": {"id": 2001, "title": "\ud800"}}""");
        var controller = f.CreateControllerFor(url, f.BookFolder);
        var events = new UpdateEvents(controller);

        controller.CheckForUpdate(f.LocalBook());
        Assert.True(f.StepUntilRealTime(() => !controller.IsRunning));

        Assert.Empty(events.Names);
    }

    /// <summary>A step that throws, raised here by a listener that fails at a chosen moment, and the event that must end the update.</summary>
    [Theory]
    [InlineData("catalogue download", "loadingMetaDataError")]
    [InlineData("catalogue stored", "savingResourceError")]
    [InlineData("file download", "loadingResourceError")]
    [InlineData("archive extraction", "savingResourceError")]
    public async Task A_step_that_throws_ends_the_update_with_the_matching_error_event(string failingStep, string ending)
    {
        await using var f = await UpdateFixture.StartAsync();
        // A transfer that stands still raises progress in every frame: the file download fails there.
        if (failingStep == "file download")
            f.Server.Faults.Set("track01.mp3", ContentServer.FaultKind.Stall);
        if (failingStep == "catalogue download")
            f.Server.Faults.Set("issue=1001", ContentServer.FaultKind.Stall);
        var controller = f.CreateBookController();
        var events = new UpdateEvents(controller);
        var thrown = false;
        void Fail()
        {
            thrown = true;
            throw new InvalidOperationException("a step failed");
        }
        if (failingStep == "catalogue stored")
            controller.savingMetaDataFinishedEvent.AddListener(Fail);
        else
            controller.updateProgressEvent.AddListener(p =>
            {
                var extracting = controller.Owner.GetComponents<Zipper>().Any();
                var due = failingStep switch
                {
                    "catalogue download" => p.filesToLoad == 1 && p.filesLoaded == 0,
                    // The stalled file, whatever its place in the order: the others may arrive within a frame.
                    "file download" => controller.currentResourceFileToLoad?.fileName == "track01.mp3",
                    _ => extracting,
                };
                if (due && !thrown)
                    Fail();
            });

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));
        f.Host.Step(3);

        Assert.True(thrown);
        Assert.Equal(ending, events.Last);
        Assert.Single(events.Names, n => n != "savingMetaDataFinished");
        Assert.False(controller.IsRunning);
        Assert.Contains("a step failed", events.Error!.message);
        // Nothing goes on behind the ended update: no request, no extraction.
        Assert.Null(controller.currentLoader);
        Assert.Empty(controller.Owner.GetComponents<Zipper>());
        Assert.DoesNotContain("media.zip", ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
    }
}
