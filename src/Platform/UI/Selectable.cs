using Platform.Core;

namespace Platform.UI;

/// <summary>Base of the controls: an interactable switch, honoured together with the fade groups above.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; set up by the scene.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.white;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The tint while the mouse is over the control; none: halfway between normal and pressed.</summary>
    public Color? HoverColor { get; set; }
    /// <summary>Whether state tints are applied to <see cref="TargetGraphic"/>.</summary>
    public bool TintTarget { get; set; }

    public bool IsPressed { get; protected set; }
    /// <summary>Whether the mouse is over the control; set by the event system each frame.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Hovered, pressed or not, and interactable: the state a hover look shows.</summary>
    public bool ShowsHover => IsHovered && IsInteractable();

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && FadeGroup.AllowsInteraction(Owner);

    /// <summary>A control switched off while held never hears the release: it lets go here.</summary>
    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    protected override void LateUpdate()
    {
        if (!TintTarget || TargetGraphic == null) return;
        TargetGraphic.Color = !IsInteractable() ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HoverColor ?? Color.Lerp(NormalColor, PressedColor, 0.5f)
            : NormalColor;
    }
}
