using Platform.Core;
using Platform.Imaging;
using Platform.InputSystem;
using Platform.UI;

/// <summary>One page dot of a <see cref="Pager"/>; a click tells the pager which page it stands for.</summary>
public class PagerIcon : Component, IPointerClickHandler
{
    public delegate void OnClickIcon(PagerIcon icon);

    public OnClickIcon? onClickIcon;
    public int pageID = 1;
    public Image? selectorImage;

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick() => onClickIcon?.Invoke(this);

    public void SetSelectorColor(Color color)
    {
        if (selectorImage != null) selectorImage.Color = color;
    }

    public void SetSelectorImage(Sprite? sprite)
    {
        if (selectorImage != null) selectorImage.Sprite = sprite;
    }

    public bool HasSelectorImage() => selectorImage != null;
}
