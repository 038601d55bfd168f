/*
 * Checks the stack of nested clips, where a push returns the clip now in force and a pop the one
 * it falls back to, and the rounding of clips to whole pixels.
 */
using Platform.Core;
using Platform.Desktop;

namespace Desktop.Tests;

public sealed class ScissorStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_a_pop_hands_back_the_enclosing_clip()
    {
        var stack = new ScissorStack();

        Assert.Equal(new PixelRect(10, 10, 100, 100), stack.Push(new Rect(10, 10, 100, 100)));
        // In x, 60–160 meets 10–110 and leaves 50; in y, 0–40 meets 10–110 and leaves 30.
        Assert.Equal(new PixelRect(60, 10, 50, 30), stack.Push(new Rect(60, 0, 100, 40)));
        // Apart from the enclosing clip: nothing shows.
        Assert.Equal(0, stack.Push(new Rect(300, 300, 20, 20)).Width);

        Assert.Equal(new PixelRect(60, 10, 50, 30), stack.Pop());
        Assert.Equal(new PixelRect(10, 10, 100, 100), stack.Pop());
        // Null means that no clip is in force, and a further pop on the empty stack gives null
        // again.
        Assert.Null(stack.Pop());
        Assert.Null(stack.Pop());
    }

    [Fact]
    public void Clip_edges_round_to_the_nearest_pixel()
    {
        // Edges are rounded, not sizes: 10.4 and 40.7 become 10 and 41, hence a width of 31
        // although 30.3 alone would round to 30.
        Assert.Equal(new PixelRect(10, 20, 31, 10), PixelRect.From(new Rect(10.4f, 19.6f, 30.3f, 10.1f)));
    }
}
