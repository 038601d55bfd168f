using System.Numerics;
using Platform.App;
using Platform.Core;

namespace Platform.Layout;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }

/// <summary>Maps layout units to pixels for the canvas on the same object.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    /// <summary>Pixels per unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(768, 1366);
    /// <summary>0 matches the width, 1 the height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Units per inch in <see cref="ScaleMode.ConstantPhysicalSize"/>.</summary>
    public float ReferenceDpi { get; set; } = 96f;

    public float ComputeScale(ScreenService screen)
    {
        switch (Mode)
        {
            case ScaleMode.ConstantPixelSize:
                return ScaleFactor;
            case ScaleMode.ConstantPhysicalSize:
                return screen.Dpi / ReferenceDpi;
            default:
                var logW = MathF.Log2(screen.Width / ReferenceResolution.X);
                var logH = MathF.Log2(screen.Height / ReferenceResolution.Y);
                var t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2, logW + (logH - logW) * t);
        }
    }
}
