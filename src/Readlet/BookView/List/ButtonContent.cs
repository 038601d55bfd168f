using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>
/// An entry of a book's list: a labelled button that knows its page group and its file. It takes
/// the press and the click itself, so a drag of the list never counts as a tap on it.
/// </summary>
public class ButtonContent : Component, IPointerDownHandler, IPointerClickHandler
{
    public readonly ButtonContentEvent buttonContentPressedDown = new();
    public readonly ButtonContentEvent buttonContentClicked = new();
    public RectTransform? buttonRect;
    public Image? background;
    /// <summary>The background's rectangle; its height drives the button's height.</summary>
    public RectTransform? bgRect;
    public Label? labelTextField;
    public RectTransform? labelRect;
    public ChapterBlock? myChapterBlock;
    /// <summary>The background's height without progress bar, known from the first frame on.</summary>
    public float standardHeight;
    public string dataSetId = "";
    public string resourceFileName = "";

    /// <summary>Whether the entry's file may be opened; an entry that may not is shown dimmed.</summary>
    public bool isAvailable = true;
    public FadeGroup? availabilityGroup;

    protected override void Start() => EnsureStandardHeight();

    /// <summary>
    /// Takes the background's height as the standard one the first time it is needed: a button
    /// parked in the pool before it was ever shown has not had its first frame.
    /// </summary>
    protected void EnsureStandardHeight()
    {
        if (standardHeight <= 0 && bgRect != null) standardHeight = UiRects.Height(bgRect);
    }

    public void SetAvailable(bool available)
    {
        isAvailable = available;
        if (availabilityGroup != null) availabilityGroup.Alpha = available ? 1f : 0.45f;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPressDown();

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => OnClick();

    public virtual void OnPressDown() => buttonContentPressedDown.Invoke(this);

    public virtual void OnClick() => buttonContentClicked.Invoke(this);

    public virtual void SetLabel(string label)
    {
        if (labelTextField != null) labelTextField.Text = label;
    }

    public virtual void SetDataSetId(string id) => dataSetId = id;

    public virtual void SetResourceFile(string fileName) => resourceFileName = fileName;

    public virtual string GetLabel() => labelTextField?.Text ?? "";

    public virtual string GetDataSetId() => dataSetId;

    public virtual string GetResourceFile() => resourceFileName;

    public void SetChapterBlock(ChapterBlock? chapterBlock) => myChapterBlock = chapterBlock;

    public ChapterBlock? GetChapterBlock() => myChapterBlock;

    /// <summary>The button's rectangle takes the background's height (its width kept).</summary>
    public virtual void UpdateSize()
    {
        if (bgRect == null) return;
        UiRects.SetHeight(buttonRect ?? Transform, UiRects.Height(bgRect));
    }
}
