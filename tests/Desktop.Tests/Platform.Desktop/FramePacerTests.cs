using Platform.Desktop;

namespace Desktop.Tests;

public sealed class FramePacerTests
{
    [Theory]
    [InlineData(1f / 60f, 0)]   // a 60 Hz display holds frames back: vertical sync paces
    [InlineData(1f / 144f, 0)]
    [InlineData(0.0012f, 60)]   // frames as fast as the processor: sync is ignored, cap at 60
    public void Vertical_sync_that_is_not_honoured_falls_back_to_60_fps(float frameSeconds, int expectedCap)
    {
        var pacer = new FramePacer();
        // Slow start-up frames say nothing about sync.
        for (var i = 0; i < 3; i++)
            pacer.Observe(0.5f);
        for (var i = 0; i < 9; i++)
            pacer.Observe(frameSeconds);
        Assert.False(pacer.Decided);
        // One stray slow frame among fast ones does not pass for vertical sync.
        pacer.Observe(0.5f);

        Assert.True(pacer.Decided);
        Assert.Equal(expectedCap, pacer.TargetFps(-1));
    }

    [Fact]
    public void The_apps_own_frame_rate_wins()
    {
        Assert.Equal(30, new FramePacer().TargetFps(30));
    }
}
