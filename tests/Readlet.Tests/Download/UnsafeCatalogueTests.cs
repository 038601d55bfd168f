/*
 * Gives the update engine a catalogue with a single resource whose address, target folders or
 * archive contents are unacceptable, and checks how the update ends. The catalogue itself is valid
 * and is stored, so the refusal comes at the resource. Afterwards the test looks at the device's
 * files, the temporary folder, the archive ledger and the number of requests.
 */
using LUMO.Readlet;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

/// <summary>Catalogues and archives from a server that try to reach outside the catalogue's folder or off the network.</summary>
public sealed class UnsafeCatalogueTests
{
    /// <summary>
    /// ZipData is a JSON object or empty for none; Event is the error expected after the catalogue
    /// is stored. The {base} in Address is plain text here and reaches ServeCatalogue unchanged.
    /// </summary>
    public sealed record Case(string Name, string Address, string ZipData, string Event);

    public static TheoryData<Case> Cases => new()
    {
        new Case("file name ..", "{base}files/2001/..", "", "savingResourceError"),
        new Case("empty file name", "{base}files/2001/", "", "savingResourceError"),
        new Case("climbing target folder", "{base}files/2001/evil.zip", """{"targetFolder": "../outside", "extractFolder": ""}""", "savingResourceError"),
        new Case("absolute extract folder", "{base}files/2001/evil.zip", """{"targetFolder": "", "extractFolder": "/tmp/readlet-escape"}""", "savingResourceError"),
        new Case("climbing archive entry", "{base}files/2001/evil.zip", "", "savingResourceError"),
        new Case("local file address", "file:///etc/hostname", "", "loadingResourceError"),
        new Case("bare path", "/etc/hostname", "", "loadingResourceError"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Unsafe_names_and_addresses_are_refused_and_nothing_is_written_outside(Case c)
    {
        await using var f = await UpdateFixture.StartAsync();
        f.WriteLibraryFile("2001/evil.zip", UpdateFixture.Zip(("ok.txt", "ok"), ("../../escape.txt", "draußen")));
        // With two dollar signs only doubled braces are filled in, so the single ones stay JSON;
        // the catalogue below needs three for the same reason.
        var additional = c.ZipData.Length > 0 ? $$"""{"zipData": {{c.ZipData}}}""" : "{}";
        var url = f.ServeCatalogue("catalogue.json", $$$"""
            {"issue": {"version": 1, "id": 2001, "title": "Hand", "resources": [
              {"id": "r1", "type": "file", "version": 1, "resource": "{{{c.Address}}}", "additionalData": {{{additional}}}}
            ]}}
            """);
        // Two levels below DataPath, so a climb stays visible to FilesOnDevice: ../outside would
        // land in hand/outside, and ../../escape.txt in DataPath itself.
        var folder = f.DataPath + "hand" + Path.DirectorySeparatorChar + "inner" + Path.DirectorySeparatorChar;
        var controller = f.CreateControllerFor(url, folder);
        var events = new UpdateEvents(controller);
        // Counting starts here, so the total below covers only the update's own requests.
        f.Server.ClearRequests();

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));
        // A few more frames give a late write or request the chance to show up in the checks.
        f.Host.Step(3);

        Assert.Equal(["savingMetaDataFinished", c.Event], events.Names);
        Assert.False(string.IsNullOrEmpty(events.Error!.message));
        Assert.All(f.FilesOnDevice(), p => Assert.StartsWith("hand/inner/", p));
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.GetTempPath(), "escape.txt", SearchOption.TopDirectoryOnly), _ => true);
        Assert.False(Directory.Exists("/tmp/readlet-escape"));
        Assert.Empty(ContentManager.GetSuccessfullyDownloadedZipFiles(folder));
        // Refused names cost no transfer; only the archive whose entry climbs out is fetched.
        var expected = c.Name == "climbing archive entry" ? 2 : 1;
        Assert.Equal(expected, f.Server.Requests.Count);
    }
}
