/*
 * Builds the loading screen on its own canvas, made by MainSceneBuilder.CreateCanvas so that it
 * scales just like the main scene. Build places the name, an optional logo and a ring of dots
 * around the centre of a brand-coloured layer, then hands the wheel and the readiness check to the
 * PanelLoadingController. The canvas joins the scene last, when the whole tree is wired.
 */
using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.Scenes;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The start scene: the product's name and a turning wheel while the main scene loads.</summary>
public static class StartSceneBuilder
{
    public const string SceneName = "1_Start";
    /// <summary>
    /// Sets both the spacing, 360 / 12 = 30 degrees, and how far the fade runs; above 15 dots the
    /// alpha computed below would turn negative.
    /// </summary>
    public const int WheelDots = 12;

    /// <param name="readyToShow">Whether the main scene may replace the loading panel yet; none: as soon as it is loaded.</param>
    public static void Build(Scene scene, Theme theme, Func<bool>? readyToShow = null)
    {
        var canvasObj = MainSceneBuilder.CreateCanvas();

        var root = UiFactory.Create("PanelLoading", canvasObj);
        UiFactory.Stretch(root);
        UiFactory.AddImage(root, theme.Brand);

        var name = UiFactory.Create("ProductName", root);
        UiFactory.At(name, new Vector2(0.5f, 0.5f), new Vector2(640, 80), new Vector2(0, 120));
        UiFactory.AddLabel(name, theme.ProductName, theme.Bold, 48, Color.white, TextAlignment.MiddleCenter).WordWrap = false;

        // Without a usable logo no object is made, and the name and wheel keep their places.
        if (UiFactory.LogoSprite(theme) is { } logo)
        {
            var logoObj = UiFactory.Create("Logo", root);
            UiFactory.At(logoObj, new Vector2(0.5f, 0.5f), new Vector2(160, 160), new Vector2(0, 260));
            var logoImage = UiFactory.AddImage(logoObj, Color.white);
            logoImage.Sprite = logo;
            logoImage.PreserveAspect = true;
            logoImage.RaycastTarget = false;
        }

        var wheelObj = UiFactory.Create("SpinningWheel", root);
        UiFactory.At(wheelObj, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, -40));
        wheelObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < WheelDots; i++)
        {
            // Dots fade around the ring, so the stepping turn reads as motion.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / WheelDots;
            var dot = UiFactory.Create("Dot" + i, wheelObj);
            UiFactory.At(dot, new Vector2(0.5f, 0.5f), new Vector2(14, 14), new Vector2(MathF.Cos(angle) * 38, MathF.Sin(angle) * 38));
            dot.Transform.Pivot = new Vector2(0.5f, 0.5f);
            // Alpha falls by 0.07 a dot, from 1 at dot 0 to 0.23 at dot 11.
            UiFactory.AddImage(dot, Color.white.WithAlpha(1f - i * 0.07f), 7).RaycastTarget = false;
        }
        var wheel = wheelObj.AddComponent<SpinningWheel>();

        // Open from the start, unlike AddPanel's default, so the screen shows without being opened
        // first.
        var panel = UiFactory.AddPanel<PanelLoadingController>(root, isOpen: true);
        panel.spinningWheel = wheel;
        panel.readyToShow = readyToShow;

        scene.Add(canvasObj);
    }
}
