/*
 * Checks how storage failures are put into words: a full disk gets its own wording, while another
 * failure is described by its type name and message.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class StorageErrorTextTests
{
    [SkippableFact]
    public void A_write_to_a_full_device_is_named_disk_full()
    {
        // The device exists on Linux; elsewhere the test is skipped, not failed.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        var failure = Record.Exception(() =>
        {
            // A buffer size of 1 turns off the stream's own buffering, so the write reaches the
            // device at once and fails there with "no space left".
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            full.Write(new byte[4096]);
        });

        Assert.True(StorageErrorText.IsDiskFull(Assert.IsAssignableFrom<IOException>(failure)));
        Assert.StartsWith("Disk full: ", StorageErrorText.Describe(failure));
    }

    [Fact]
    public void Other_failures_name_their_type_and_message()
    {
        var failure = new DirectoryNotFoundException("Could not find a part of the path '/data/1042'.");

        Assert.False(StorageErrorText.IsDiskFull(failure));
        Assert.Equal("DirectoryNotFoundException: Could not find a part of the path '/data/1042'.", StorageErrorText.Describe(failure));
    }
}
