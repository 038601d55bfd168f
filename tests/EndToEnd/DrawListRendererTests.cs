using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Desktop;
using Platform.Rendering;
using Raylib_cs;
using Texture2D = Platform.Imaging.Texture2D;
using ImageData = Platform.Imaging.ImageData;
using Color = Platform.Core.Color;

namespace EndToEnd;

/// <summary>
/// The window's drawing of steps on the real device, read back pixel by pixel: pictures drawn
/// from copies made for their place, and steps drawn without blending beside translucent ones.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class DrawListRendererTests
{
    private const int Size = 160;

    [SkippableFact]
    public void A_copy_shows_the_picture_as_its_own_pixels_do_where_it_is_drawn_and_after_it_moves_or_its_pixels_change()
    {
        InWindow((renderer, target) =>
        {
            var picture = new Texture2D(Pattern(96, 144, seed: 1));
            // Half its size at parts of pixels, as the shelf's covers are drawn.
            var list = Picture(picture, new Vector2(10.5625f, 7.375f), 50, 75);

            Assert.Equal(0, renderer.PictureCopiesMade);
            AssertSame(renderer, target, list, "a copy made for its place");
            Assert.Equal(1, renderer.PictureCopiesMade);

            // Moved by part of a pixel and smaller: drawn from its own pixels until a new copy is due.
            var moved = Picture(picture, new Vector2(3.25f, 5.5f), 40, 60);
            AssertSame(renderer, target, moved, "moved, before a new copy");
            for (var frame = 0; frame < 40; frame++)
                renderer.EndFrame();
            AssertSame(renderer, target, moved, "moved, from its new copy");
            Assert.Equal(2, renderer.PictureCopiesMade);

            // New pixels of the same size leave no old copy on screen.
            picture.SetPixels(Pattern(96, 144, seed: 7));
            AssertSame(renderer, target, moved, "new pixels");

            // Beside a translucent picture drawn whole, as the row of covers is.
            var two = Picture(picture, new Vector2(3.25f, 5.5f), 40, 60);
            ref var second = ref two.Add(DrawCommandKind.Quad);
            second = two[0] with { Color = new Color(1, 1, 1, 0.2f), Texture = new Texture2D(Pattern(60, 60, seed: 3)), Uv = new Rect(0, 0, 60, 60) };
            Shift(ref second, new Vector2(70, 70));
            AssertSame(renderer, target, two, "beside a picture drawn whole");
        });
    }

    [SkippableFact]
    public void Opaque_steps_drawn_unblended_cover_and_translucent_steps_between_them_still_mix()
    {
        InWindow((renderer, target) =>
        {
            var list = Picture(new Texture2D(Pattern(96, 144, seed: 1)), new Vector2(0, 0), 40, 60);
            list.Background = Color.white;
            list.Clear();
            Rectangle(list, 0, 0, 100, 100, new Color(1, 0, 0, 1));
            // Half blue over the red; a translucent picture beside it; then opaque green over part of both.
            Rectangle(list, 20, 20, 60, 60, new Color(0, 0, 1, 0.5f));
            ref var card = ref list.Add(DrawCommandKind.RoundedRect);
            card.P0 = new Vector2(90, 90);
            card.P2 = new Vector2(150, 150);
            card.Size = 10;
            card.Color = new Color(0, 1, 0, 1);
            Rectangle(list, 110, 10, 40, 40, new Color(0, 0, 0, 0.25f));

            var pixels = Paint(renderer, target, list);
            Assert.True(renderer.UnblendedSteps >= 2, "no step was drawn unblended");
            // Rows are read bottom first.
            (int R, int G, int B) At(int x, int y)
            {
                var o = ((Size - 1 - y) * Size + x) * 4;
                return (pixels[o], pixels[o + 1], pixels[o + 2]);
            }
            Assert.Equal((255, 0, 0), At(10, 10));
            Assert.InRange(At(50, 50).R, 126, 129);
            Assert.InRange(At(50, 50).B, 126, 129);
            Assert.Equal((0, 255, 0), At(120, 120));
            Assert.InRange(At(130, 30).R, 189, 193);
            Assert.Equal((255, 255, 255), At(155, 155));
        });
    }

    [SkippableFact]
    public void A_faint_picture_copied_finished_looks_as_mixed_over_its_card_and_follows_what_lies_beneath()
    {
        InWindow((renderer, _) =>
        {
            var cover = new Texture2D(Pattern(96, 144, seed: 5));
            // Clipped at its top, with a badge over its corner, at parts of pixels as the shelf draws it.
            DrawList Shelf(Vector2 at, Color card)
            {
                var list = Picture(cover, at, 70, 105);
                list.Clear();
                Rectangle(list, 0, 0, Size, Size, new Color(0.96f, 0.95f, 0.93f, 1));
                ref var clip = ref list.Add(DrawCommandKind.PushClip);
                clip.Clip = new Rect(0, at.Y + 2.625f, Size, 130);
                ref var under = ref list.Add(DrawCommandKind.RoundedRect);
                (under.P0, under.P2, under.Size, under.Color) = (at, at + new Vector2(70, 105), 4.2f, card);
                ref var faint = ref list.Add(DrawCommandKind.Quad);
                faint = Picture(cover, at, 70, 105)[0] with { Color = new Color(1, 1, 1, 0.2f) };
                ref var badge = ref list.Add(DrawCommandKind.RoundedRect);
                (badge.P0, badge.P2, badge.Size, badge.Color) = (at - new Vector2(4, 4), at + new Vector2(8, 30), 2.8f, new Color(0.95f, 0.66f, 0.23f, 1));
                list.Add(DrawCommandKind.PopClip);
                return list;
            }
            var at = new Vector2(10.5625f, 7.375f);

            // Seen the first time it is mixed as it is; standing still, it is painted with its card.
            AssertComposedSame(renderer, Shelf(at, Color.white), "first seen");
            Assert.Equal(0, renderer.ComposedPaintings);
            var hidden = AssertComposedSame(renderer, Shelf(at, Color.white), "painted with its card");
            Assert.Equal(1, renderer.ComposedPaintings);
            Assert.True(hidden >= 1, "the card under the finished picture was painted");
            AssertComposedSame(renderer, Shelf(at, Color.white), "copied as kept");
            // Scrolled by whole pixels, clip and all: the kept picture still serves.
            AssertComposedSame(renderer, Shelf(at + new Vector2(20, 12), Color.white), "moved by whole pixels");
            Assert.Equal(1, renderer.ComposedPaintings);

            // A card of another colour: drawn as it is while it changes, painted anew once it stands
            // (and not sooner than a while after the last painting).
            var blue = new Color(0.8f, 0.9f, 1f, 1);
            AssertComposedSame(renderer, Shelf(at, blue), "its card changed");
            AssertComposedSame(renderer, Shelf(at, new Color(0.7f, 0.9f, 1f, 1)), "its card changing");
            AssertComposedSame(renderer, Shelf(at, blue), "its card changing back");
            Assert.Equal(1, renderer.ComposedPaintings);
            for (var frame = 0; frame < 40; frame++)
                renderer.EndFrame();
            AssertComposedSame(renderer, Shelf(at, blue), "painted anew over the changed card");
            Assert.Equal(2, renderer.ComposedPaintings);
        });
    }

    /// <summary>
    /// The window's kept picture of <paramref name="list"/>, its translucent pictures copied
    /// finished, against the same mixed as they are; answers the steps the first left out.
    /// </summary>
    private static int AssertComposedSame(DrawListRenderer renderer, DrawList list, string what)
    {
        var composed = PaintKept(renderer, list);
        var hidden = renderer.HiddenSteps;
        renderer.PictureComposing = false;
        var mixed = PaintKept(renderer, list);
        renderer.PictureComposing = true;
        var worst = 0;
        for (var i = 0; i < mixed.Length; i++)
            worst = Math.Max(worst, Math.Abs(mixed[i] - composed[i]));
        Assert.True(worst <= 2, $"{what}: a colour differs by {worst} levels from the picture mixed as it is");
        return hidden;
    }

    private static byte[] PaintKept(DrawListRenderer renderer, DrawList list)
    {
        var frame = new RetainedFrame();
        try
        {
            frame.Paint(renderer, list);
            renderer.EndFrame();
            var image = frame.Read()!.Value;
            try
            {
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            frame.Release();
        }
    }

    private static void InWindow(Action<DrawListRenderer, RenderTexture2D> test)
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "drawing steps");
        var target = Raylib.LoadRenderTexture(Size, Size);
        var renderer = new DrawListRenderer();
        try
        {
            test(renderer, target);
        }
        finally
        {
            renderer.ReleaseAll();
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }

    private static void Rectangle(DrawList list, float x, float y, float width, float height, Color color)
    {
        ref var cmd = ref list.Add(DrawCommandKind.Quad);
        cmd.P0 = new Vector2(x, y);
        cmd.P1 = new Vector2(x + width, y);
        cmd.P2 = new Vector2(x + width, y + height);
        cmd.P3 = new Vector2(x, y + height);
        cmd.Color = color;
    }

    private static void AssertSame(DrawListRenderer renderer, RenderTexture2D target, DrawList list, string what)
    {
        renderer.PictureCopies = true;
        var copied = Paint(renderer, target, list);
        renderer.PictureCopies = false;
        var own = Paint(renderer, target, list);
        renderer.PictureCopies = true;
        var worst = 0;
        for (var i = 0; i < own.Length; i++)
            worst = Math.Max(worst, Math.Abs(own[i] - copied[i]));
        // The device mixes texels with weights of a few bits: a level or two apart at most.
        Assert.True(worst <= 2, $"{what}: a colour differs by {worst} levels from the picture drawn from its own pixels");
    }

    private static byte[] Paint(DrawListRenderer renderer, RenderTexture2D target, DrawList list)
    {
        renderer.BeginFrame();
        Raylib.BeginTextureMode(target);
        renderer.Render(list);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        renderer.EndFrame();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static DrawList Picture(Texture2D picture, Vector2 at, float width, float height)
    {
        var list = new DrawList { Background = new Color(0.95f, 0.94f, 0.9f, 1) };
        // The frame's size is set by the engine's 2D renderer; here by hand.
        typeof(DrawList).GetProperty(nameof(DrawList.ScreenWidth))!.SetValue(list, Size);
        typeof(DrawList).GetProperty(nameof(DrawList.ScreenHeight))!.SetValue(list, Size);
        ref var cmd = ref list.Add(DrawCommandKind.Quad);
        cmd.P0 = at;
        cmd.P1 = at + new Vector2(width, 0);
        cmd.P2 = at + new Vector2(width, height);
        cmd.P3 = at + new Vector2(0, height);
        cmd.Uv = new Rect(0, 0, picture.width, picture.height);
        cmd.Texture = picture;
        cmd.Color = Color.white;
        return list;
    }

    private static void Shift(ref DrawCommand cmd, Vector2 by)
    {
        cmd.P0 += by;
        cmd.P1 += by;
        cmd.P2 += by;
        cmd.P3 += by;
    }

    /// <summary>Hard-edged stripes and specks of many colours, some see-through: every sampling slip shows.</summary>
    private static ImageData Pattern(int width, int height, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var stripe = (x / 3 + y / 5) % 2 == 0;
                pixels[o] = stripe ? (byte)255 : (byte)random.Next(256);
                pixels[o + 1] = (byte)(x * 255 / width);
                pixels[o + 2] = (byte)(y * 255 / height);
                pixels[o + 3] = x % 7 == 0 ? (byte)random.Next(256) : (byte)255;
            }
        }
        return new ImageData(width, height, pixels);
    }
}
