/*
 * Builds tweens from two closures and hands them to the current engine's TweenRunner, which first
 * advances them in a later frame. The capture closure runs once, when the tween starts after its
 * delay, and stores the start value in a local that the apply closure shares. The target is what
 * Kill matches by reference, and a destroyed Component as target ends its tween.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Starts tweens of the values the UI animates; each runs on the current engine.</summary>
public static class Tweens
{
    private static TweenRunner Runner => Engine.Current.Tweens;

    public static Tween To(object? target, Func<float> get, Action<float> set, float to, float duration)
    {
        // Overwritten by the capture before the first set. From 2 to 10, half-way through under
        // the default OutQuad, t is 0.75 and 8 is set.
        var from = 0f;
        return Runner.Add(new Tween(target, duration, () => from = get(), t => set(from + (to - from) * t)));
    }

    public static Tween Fade(FadeGroup group, float to, float duration) =>
        To(group, () => group.Alpha, v => group.Alpha = v, to, duration);

    /// <summary>
    /// Replaces only the alpha of the colour as it is at that step, so changes made meanwhile to
    /// the other channels survive.
    /// </summary>
    public static Tween Alpha(Graphic graphic, float to, float duration) =>
        To(graphic, () => graphic.Color.a, v => graphic.Color = graphic.Color.WithAlpha(v), to, duration);

    /// <summary>
    /// Assigns the whole colour, so it competes with an Alpha tween on the same graphic: the one
    /// advanced later in a frame wins.
    /// </summary>
    public static Tween Color(Graphic graphic, Color to, float duration)
    {
        var from = Platform.Core.Color.white;
        return Runner.Add(new Tween(graphic, duration, () => from = graphic.Color, t => graphic.Color = Platform.Core.Color.Lerp(from, to, t)));
    }

    public static Tween AnchorPos(RectTransform rect, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Runner.Add(new Tween(rect, duration, () => from = rect.AnchoredPosition, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t)));
    }

    /// <summary>
    /// Y is read afresh at each step, so this can run beside AnchorPosY on the same rectangle.
    /// </summary>
    public static Tween AnchorPosX(RectTransform rect, float to, float duration) =>
        To(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, to, duration);

    public static Tween AnchorPosY(RectTransform rect, float to, float duration) =>
        To(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, to, duration);

    public static Tween Size(RectTransform rect, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Runner.Add(new Tween(rect, duration, () => from = rect.SizeDelta, t => rect.SizeDelta = Vector2.Lerp(from, to, t)));
    }

    public static Tween Scale(RectTransform rect, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return Runner.Add(new Tween(rect, duration, () => from = rect.LocalScale, t => rect.LocalScale = Vector3.Lerp(from, to, t)));
    }

    public static Tween Scale(RectTransform rect, float to, float duration) => Scale(rect, new Vector3(to, to, to), duration);

    /// <summary>
    /// Runs from the moment it is created. Fill it before the runner's next frame: while empty its
    /// duration is 0, and the first advance completes it.
    /// </summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Stops the tweens on <paramref name="target"/>; with <paramref name="complete"/> they jump to their end.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
}
