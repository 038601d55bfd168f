using Platform.Core;

namespace Platform.UI;

/// <summary>Clips the drawing and the pointer hits of its subtree to its rectangle.</summary>
public sealed class RectMask : Component
{
}
