using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Alpha and input switches for a subtree. Alpha multiplies down the tree; a group that does not
/// catch input hides its subtree from pointer events; a non-interactable group locks the controls
/// below it.
/// </summary>
public sealed class FadeGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>When set, groups above this one do not lower its alpha or lock its input.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the controls under <paramref name="obj"/> may be used, by the groups above it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<FadeGroup>();
            if (g is not { IsActiveAndEnabled: true }) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
