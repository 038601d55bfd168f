/*
 * Builds the screens, panels and tween settings that the navigation tests share. Screens are
 * returned without a parent, so a test can finish configuring a panel before it enters the scene.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Lumo.Library.Tests.Navigation;

/// <summary>Panels on a 1:1 canvas for navigation tests.</summary>
internal static class NavigationUi
{
    public static SceneObject Canvas(HeadlessHost host) => Scene3D.Canvas(host);

    /// <summary>A full-screen object with a fade group, not yet in the scene.</summary>
    public static SceneObject Screen(string name)
    {
        var obj = new SceneObject(name);
        // Anchors in opposite corners with no extra size make the object as large as its parent.
        obj.Transform.AnchorMin = Vector2.Zero;
        obj.Transform.AnchorMax = Vector2.One;
        obj.Transform.SizeDelta = Vector2.Zero;
        obj.AddComponent<FadeGroup>();
        return obj;
    }

    /// <summary>
    /// Call this before parenting the object: a panel that enters the scene with neither tweens nor
    /// a setter logs a missing transition.
    /// </summary>
    public static NGNPanel Transition(SceneObject obj, params TweenParameters[] tweens)
    {
        var panel = obj.AddComponent<NGNPanel>();
        panel.tweens.AddRange(tweens);
        return panel;
    }

    public static TweenParameters Fade(float speed = 0.4f, float delay = 0) => new() { type = TweenType.AlphaFade, speed = speed, delay = delay };
    public static TweenParameters Scale(float speed = 0.4f, float delay = 0, bool animateHide = true) => new() { type = TweenType.Scale, speed = speed, delay = delay, animateHide = animateHide };
    public static TweenParameters Slide(bool reverse = false) => new() { type = TweenType.SlideToSide, reverseDirection = reverse };
}
