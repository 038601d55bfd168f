using System.Numerics;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;

namespace Platform.UI;

/// <summary>
/// A horizontal value control: the fill and the handle follow the value; pressing or dragging sets
/// it from the pointer. <see cref="PointerDown"/> and <see cref="PointerUp"/> tell when a user holds it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the left to the value; set up by the scene.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value; set up by the scene.</summary>
    public RectTransform? HandleRect { get; set; }
    public Event<float> OnValueChanged { get; } = new();
    public Event PointerDown { get; } = new();
    public Event PointerUp { get; } = new();

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    protected override void OnEnable() => UpdateVisuals();

    /// <summary>Switched off while held, the slider tells its listeners the user let go.</summary>
    protected override void OnDisable()
    {
        var held = IsPressed;
        base.OnDisable();
        if (held) PointerUp.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        PointerDown.Invoke();
        SetFromPointer(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        PointerUp.Invoke();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsPressed) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 world)
    {
        var area = (FillRect?.ParentRect) ?? Transform;
        var local = area.WorldToLocalPoint(world);
        var r = area.rect;
        if (r.width <= 0) return;
        NormalizedValue = (local.X - r.xMin) / r.width;
    }

    private void SetValue(float value, bool notify)
    {
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
