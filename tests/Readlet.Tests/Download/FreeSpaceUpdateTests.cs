/*
 * Runs updates with DiskSpace.Measure replaced by a fixed number of bytes, so the outcome does not
 * depend on the real disk. One test makes a stored book outgrow the reported space and checks that
 * nothing but the catalogue was requested; the other runs a first download with ample space to its
 * normal end.
 */
using LUMO.Readlet;
using Platform.Storage;

namespace Readlet.Tests.Download;

/// <summary>
/// An update that checks the free space first (as the shelf's covers ask) ends before it changes
/// anything when its files do not fit, and counts what cut downloads already keep.
/// </summary>
public sealed class FreeSpaceUpdateTests
{
    [Fact]
    public async Task An_update_that_does_not_fit_ends_with_both_sizes_before_the_catalogue_is_stored()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        // Taken before the server changes, to prove later that the new catalogue did not replace
        // the old one.
        var stored = File.ReadAllBytes(f.BookFolder + "json.txt");
        f.WriteLibraryFile("1001/track01.mp3", UpdateFixture.Mp3(new string('n', 50_000)));
        f.Server.Rebuild();
        // Less than the new track of 50,000 characters needs; the error reports it as 20 kB.
        DiskSpace.Measure = _ => 20_000;
        f.Server.ClearRequests();

        var controller = f.CreateBookController(f.LocalBook());
        controller.checkFreeSpace = true;
        UpdateErrorInfo? info = null;
        controller.notEnoughSpaceEvent.AddListener(i => info = i);
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        // Waits for either signal: the shortage has its own event and raises none of those that
        // UpdateEvents records, as the empty Names below confirms.
        Assert.True(f.StepUntilRealTime(() => info != null || events.Ended));

        Assert.NotNull(info);
        Assert.Equal(UpdateErrorInfo.Type.DiskFull, info.type);
        Assert.Equal(20, info.kBytesFree);
        Assert.True(info.kBytesToLoadLeft > 20, $"needed {info.kBytesToLoadLeft} KB");
        Assert.False(controller.IsRunning);
        Assert.Empty(events.Names);
        Assert.Equal(stored, File.ReadAllBytes(f.BookFolder + "json.txt"));
        Assert.Equal(["/index.php"], f.RequestedPaths());
    }

    [Fact]
    public async Task The_same_update_with_room_enough_goes_on()
    {
        await using var f = await UpdateFixture.StartAsync();
        DiskSpace.Measure = _ => 10_000_000;
        var controller = f.CreateBookController();
        controller.checkFreeSpace = true;
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));
        Assert.Equal("updateFinished", events.Last);
    }
}
