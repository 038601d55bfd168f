using Platform.Core;

namespace Platform.Rendering;

/// <summary>A piece of one laid-out line in one colour; x is its offset from the line's start.</summary>
public readonly record struct TextRun(string Text, float X, float Width, Color? Color);
