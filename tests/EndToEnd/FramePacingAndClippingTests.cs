using Platform;
using Platform.Desktop;

namespace EndToEnd;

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
        for (var i = 0; i < 5; i++)
            pacer.Observe(0.5f);
        for (var i = 0; i < 30; i++)
            pacer.Observe(frameSeconds);

        Assert.True(pacer.Decided);
        Assert.Equal(expectedCap, pacer.TargetFps(-1));
    }

    [Fact]
    public void The_apps_own_frame_rate_wins()
    {
        Assert.Equal(30, new FramePacer().TargetFps(30));
    }
}

public sealed class ScissorStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_a_pop_hands_back_the_enclosing_clip()
    {
        var stack = new ScissorStack();

        Assert.Equal(new PixelRect(10, 10, 100, 100), stack.Push(new Rect(10, 10, 100, 100)));
        Assert.Equal(new PixelRect(60, 10, 50, 30), stack.Push(new Rect(60, 0, 100, 40)));
        // Apart from the enclosing clip: nothing shows.
        Assert.Equal(0, stack.Push(new Rect(300, 300, 20, 20)).Width);

        Assert.Equal(new PixelRect(60, 10, 50, 30), stack.Pop());
        Assert.Equal(new PixelRect(10, 10, 100, 100), stack.Pop());
        Assert.Null(stack.Pop());
        Assert.Null(stack.Pop());
    }

    [Fact]
    public void Clip_edges_round_to_the_nearest_pixel()
    {
        Assert.Equal(new PixelRect(10, 20, 31, 10), PixelRect.From(new Rect(10.4f, 19.6f, 30.3f, 10.1f)));
    }
}
