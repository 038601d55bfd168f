/*
 * Fills in a book's title and details and fits the label and the scroll content to the text's
 * height; Open then resets the scroll position.
 */
using LUMO.UI;
using LUMO.Utils;
using Platform.Layout;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The book details panel: a book's title and its details text, opening at the top.</summary>
public class PanelBookAboutController : Panel
{
    public Label? textFieldTitle;
    public Label? textFieldDetails;
    public ScrollRectExtended? scrollView;

    public PanelBookAboutController() => openCloseAnimTime = 0.4f;

    public void SetTitle(string? text)
    {
        if (textFieldTitle != null) textFieldTitle.Text = LMUtils.UnEscape(text ?? "");
    }

    public void SetBookDetails(string? text)
    {
        if (textFieldDetails == null) return;
        textFieldDetails.Text = LMUtils.UnEscape(JSONStringParserReadlet.ParseLineBreaksInJSONString(text ?? ""));
        var labelRect = textFieldDetails.Transform;
        // Measured after the text is set, since the height depends on it.
        var height = MathF.Ceiling(textFieldDetails.PreferredHeight);
        labelRect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        // Subtracting a negative Y adds the label's offset to the content: height 500 at Y -40
        // gives 540.
        if (scrollView?.Content is { } content)
            content.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Ceiling(height - labelRect.AnchoredPosition.Y));
    }

    public override void Open()
    {
        base.Open();
        if (scrollView == null) return;
        // Stopped first, so leftover scrolling does not carry the text away from the top, which is
        // position 1.
        scrollView.StopMovement();
        scrollView.VerticalNormalizedPosition = 1f;
    }
}
