/*
 * Drives a sprite sheet animator in a headless host and reads the result from its frame number and
 * from the texture window of the material it draws with. Sheet builds the object, adds it to the
 * host and runs one step, so each test begins with a component that has started. Time moves only
 * when a test calls Step, 0.02 s at a time, which makes the moments of the frame changes exact
 * enough to compare.
 */
using System.Numerics;
using LUMO.Library.Animation;
using Platform.Core;
using Platform.Hosting;
using Platform.Imaging;
using Platform.Spatial;
using Platform.Timing;

namespace Lumo.Library.Tests.Animation;

public sealed class SurfaceSpriteAnimatorTests : IDisposable
{
    // Frames as long as the fixed step, so each frame runs exactly one fixed step.
    private readonly HeadlessHost _host = new(frameDuration: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Texture, sprite size and grid are set before the object joins the host, so they are in place
    /// on its first step. A null texture is allowed and gives a sheet without frames.
    /// </summary>
    private (SurfaceSpriteAnimator animator, Material material) Sheet(Texture2D? texture, Vector2 columnsAndRows)
    {
        var obj = new SceneObject("flipbook");
        var surface = obj.AddComponent<SurfaceRenderer>();
        var animator = obj.AddComponent<SurfaceSpriteAnimator>();
        animator.SpriteSheetTexture = texture;
        animator.SingleSpriteResolution = new Vector2(256, 256);
        animator.NumberOfColumnsAndRows = columnsAndRows;
        _host.Add(obj);
        _host.Step();
        return (animator, surface.material);
    }

    [Fact]
    public void A_sheet_of_four_by_two_frames_shows_each_frame_through_the_texture_window()
    {
        var texture = new Texture2D(1024, 512);
        var (animator, material) = Sheet(texture, new Vector2(4, 2));

        Assert.Equal(8, animator.NumberOfFrames);
        Assert.Same(texture, material.mainTexture);
        // One frame's share of the sheet: 256 / 1024 = 0.25 wide and 256 / 512 = 0.5 high.
        Assert.Equal(new Vector2(0.25f, 0.5f), material.mainTextureScale);
        // Frames count from the top left while the offset counts from the bottom, so frame 0 has y
        // = 0.5. Frame 5 is column 5 % 4 = 1 and row 5 / 4 = 1, the lower row: x = 0.25, y = 0.
        Assert.Equal(new Vector2(0, 0.5f), material.mainTextureOffset);
        animator.SetFrame(5);
        Assert.Equal(new Vector2(0.25f, 0), material.mainTextureOffset);
    }

    [Fact]
    public void Columns_and_rows_beyond_the_sheet_are_capped_to_what_it_holds()
    {
        // The sheet holds 1024 / 256 = 4 columns and 512 / 256 = 2 rows of whole sprites.
        var (animator, _) = Sheet(new Texture2D(1024, 512), new Vector2(10, 10));
        Assert.Equal(new Vector2(4, 2), animator.NumberOfColumnsAndRows);
        Assert.Equal(8, animator.NumberOfFrames);
    }

    [Theory]
    [InlineData(0, "prev", 7)]
    [InlineData(7, "next", 0)]
    [InlineData(3, "next", 4)]
    [InlineData(12, "set", 7)]
    [InlineData(-3, "set", 0)]
    public void Stepping_wraps_around_and_setting_clamps_to_the_frames(int from, string step, int expected)
    {
        var (animator, _) = Sheet(new Texture2D(1024, 512), new Vector2(4, 2));
        // The starting frame is kept within 0 to 7; the "set" cases then pass the raw number, such
        // as 12 or -3, to SetFrame.
        animator.SetFrame(Math.Clamp(from, 0, 7));
        switch (step)
        {
            case "prev": animator.PrevFrame(); break;
            case "next": animator.NextFrame(); break;
            default: animator.SetFrame(from); break;
        }
        Assert.Equal(expected, animator.CurrentFrame);
    }

    [Fact]
    public void Playing_advances_one_frame_on_the_first_fixed_step_after_each_frame_time()
    {
        var (animator, _) = Sheet(new Texture2D(1024, 512), new Vector2(4, 2));
        animator.Play();
        var start = Time.Now;
        var changes = new List<float>();
        var last = animator.CurrentFrame;
        // Thirty steps cover 0.6 s. A frame lasts 0.083 s, and the first step past that is the
        // fifth, at 0.10 s; the next is due at 0.183 s and comes at 0.20 s.
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            if (animator.CurrentFrame != last) { changes.Add(Time.Now - start); last = animator.CurrentFrame; }
        }
        // Due every 1/12 s after the last change; the fixed steps come every 0.02 s.
        Assert.Equal([0.10f, 0.20f, 0.30f, 0.40f, 0.50f], changes.Select(t => MathF.Round(t, 2)).Take(5));
        animator.Pause();
        var paused = animator.CurrentFrame;
        // Twenty steps are 0.4 s, time for four more frames if it were still playing.
        _host.Step(20);
        Assert.Equal(paused, animator.CurrentFrame);
    }

    [Fact]
    public void Without_a_texture_there_are_no_frames_and_playing_changes_nothing()
    {
        var (animator, _) = Sheet(null, new Vector2(4, 2));
        Assert.Equal(0, animator.NumberOfFrames);
        animator.Play();
        _host.Step(20);
        Assert.Equal(0, animator.CurrentFrame);
    }
}
