/*
 * Shows the texts its caller sets and, when deletion is confirmed, closes and hands bookIDToDelete
 * to the onSelectDelete handler; the panel itself deletes nothing.
 */
using LUMO.UI;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>A panel that asks to delete one book, naming it by title and author.</summary>
public class PanelBookDeleteController : Panel
{
    public delegate void OnSelectDelete(string bookID);

    public OnSelectDelete? onSelectDelete;
    public Label? textFieldTitle;
    public Label? textFieldAuthor;
    public Label? textFieldText;
    /// <summary>
    /// The label setters do not touch this, so it must be set for each book shown, or the click
    /// passes on the previous ID.
    /// </summary>
    public string bookIDToDelete = "";

    public PanelBookDeleteController() => openCloseAnimTime = 0.4f;

    public void SetBookTitle(string text) => SetLabel(textFieldTitle, text);

    public void SetBookAuthor(string text) => SetLabel(textFieldAuthor, text);

    public void SetText(string text) => SetLabel(textFieldText, text);

    public void OnClickButtonDelete()
    {
        Close();
        onSelectDelete?.Invoke(bookIDToDelete);
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
