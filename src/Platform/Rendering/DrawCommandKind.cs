/*
 * Tags each drawing step; DrawContext fills different fields per kind.
 */
namespace Platform.Rendering;

/// <summary>
/// Quad is zero, so a default DrawCommand counts as one.
/// </summary>
public enum DrawCommandKind { Quad, RoundedRect, Circle, Triangle, Line, Text, PushClip, PopClip }
