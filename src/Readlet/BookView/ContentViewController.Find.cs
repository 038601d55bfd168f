using System.Globalization;
using Harwick.ContentManagement;
using Platform.Core;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Timing;
using Platform.UI;

namespace LUMO.Readlet;

// Finding by what the printed book shows: the reader types the page (or, in a book with printed
// tracks, the track) into the small number field of the title line; Enter goes there, Escape
// clears. A track is also played, since the exercise beside it is what the reader wants to hear.
public partial class ContentViewController
{
    /// <summary>Digits the field takes; no printed book has more pages than that.</summary>
    public const int NumberFieldMaxDigits = 4;
    /// <summary>Seconds a found number or a message stays in the field.</summary>
    public const float NumberFieldMessageSeconds = 4f;
    /// <summary>Seconds an entry found by its track stays marked.</summary>
    public const float FoundEntryMarkSeconds = 2.5f;

    public Label? numberField;
    /// <summary>The field's box; shown while it holds digits or a message.</summary>
    public SceneObject? numberFieldBox;
    public Color foundEntryMarkColor = new(0.95f, 0.66f, 0.23f, 0.28f);

    private string _typedNumber = "";
    private float _numberFieldMessageUntil = -1f;
    private PrintedNumbers? _printedNumbers;
    private ContentData? _printedNumbersOf;
    private ButtonContent? _markedEntry;
    private float _markedUntil;

    /// <summary>The printed numbers of the open book, worked out once per book.</summary>
    public PrintedNumbers PrintedNumbersOfBook
    {
        get
        {
            if (_printedNumbers == null || !ReferenceEquals(_printedNumbersOf, currentContentData))
            {
                _printedNumbers = PrintedNumbers.Of(currentContentData);
                _printedNumbersOf = currentContentData;
            }
            return _printedNumbers;
        }
    }

    /// <summary>What the field shows now: the digits being typed, or the last result.</summary>
    public string NumberFieldText => numberField?.Text ?? "";

    /// <summary>Empties the field; true when it held something, so that the back key stops there.</summary>
    public bool ClearNumberField()
    {
        var had = _typedNumber.Length > 0 || _numberFieldMessageUntil >= 0;
        _typedNumber = "";
        _numberFieldMessageUntil = -1f;
        ShowNumberField("");
        return had;
    }

    /// <summary>Goes to what carries <paramref name="number"/>, as Enter after typing it does; false with the field's message when nothing does.</summary>
    public bool GoToPrintedNumber(int number)
    {
        var numbers = PrintedNumbersOfBook;
        var n = number.ToString(CultureInfo.InvariantCulture);
        if (numbers.UsesTracks)
        {
            var found = numbers.FindTrack(number);
            var button = found != null && currentContentButtonsList is { } list && found.EntryIndex < list.Count ? list[found.EntryIndex] : null;
            if (found == null || button == null)
                return NotFound(PrintedText("printedTrackNotFound", "Track #NUMMER# gibt es in diesem Buch nicht", n), "Track " + n);
            Log.Info($"Track {n} → {found.Entry.fileName}");
            ShowFieldMessage(PrintedText("printedTrackLabel", "Track", n) + " " + n);
            ScrollToButtonContent(button, true);
            Mark(button);
            var alreadyPlaying = button == currentButtonContent && button is ButtonContentMedia { currentState: ButtonContentMedia.State.Playing or ButtonContentMedia.State.Loading };
            if (!alreadyPlaying) OnContentButtonClicked(button);
            ScrollToButtonContent(button, true);
            return true;
        }
        var page = numbers.FindPage(number);
        var first = page == null ? null : GetButtonContentByDataSetId(page.DataSetId);
        if (page == null)
            return NotFound(PrintedText("printedPageNotFound", "Seite #NUMMER# gibt es in diesem Buch nicht", n), "Seite " + n);
        Log.Info($"Seite {n} → {page.DataSetId}");
        ShowFieldMessage(PrintedText("printedPageLabel", "Seite", n) + " " + n);
        panelBookViewController?.ShowContentDataSet(page.DataSetId, animated: true);
        checkForScrollViewPositionChanges = false;
        checkForUpdateBookView = false;
        ScrollToButtonContent(first, true);
        return true;
    }

    private void UpdatePrintedNumberField()
    {
        if (_markedEntry != null && Time.UnscaledNow >= _markedUntil) Unmark();
        if (_numberFieldMessageUntil >= 0 && Time.UnscaledNow >= _numberFieldMessageUntil) ClearNumberField();
        if (!IsOpen || FeedbackController.IsOpen || currentContentButtonsList == null) return;
        for (var d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.Digit0 + d)) TypeDigit((char)('0' + d));
        if (Input.GetKeyDown(Key.Backspace) && _typedNumber.Length > 0)
        {
            _typedNumber = _typedNumber[..^1];
            ShowTypedNumber();
        }
        if (Input.GetKeyDown(Key.Enter) && _typedNumber.Length > 0)
        {
            var number = int.Parse(_typedNumber, NumberStyles.None, CultureInfo.InvariantCulture);
            _typedNumber = "";
            GoToPrintedNumber(number);
        }
    }

    private void TypeDigit(char digit)
    {
        if (_numberFieldMessageUntil >= 0) { _numberFieldMessageUntil = -1f; _typedNumber = ""; }
        if (_typedNumber.Length >= NumberFieldMaxDigits) return;
        _typedNumber += digit;
        ShowTypedNumber();
    }

    private void ShowTypedNumber()
    {
        var label = PrintedNumbersOfBook.UsesTracks ? PrintedText("printedTrackLabel", "Track", "") : PrintedText("printedPageLabel", "Seite", "");
        ShowNumberField(_typedNumber.Length == 0 ? "" : label + " " + _typedNumber + "_");
    }

    private bool NotFound(string message, string what)
    {
        Log.Info(what + " → nicht im Buch");
        ShowFieldMessage(message);
        return false;
    }

    private void ShowFieldMessage(string text)
    {
        _numberFieldMessageUntil = Time.UnscaledNow + NumberFieldMessageSeconds;
        ShowNumberField(text);
    }

    private void ShowNumberField(string text)
    {
        if (numberField != null) numberField.Text = text;
        numberFieldBox?.SetActive(text.Length > 0);
        // The title gives the line to the field while the field has something to say.
        textFieldTitle?.Owner.SetActive(text.Length == 0);
    }

    private void Mark(ButtonContent button)
    {
        Unmark();
        if (button.background == null) return;
        _markedEntry = button;
        _markedUntil = Time.UnscaledNow + FoundEntryMarkSeconds;
        button.background.Color = foundEntryMarkColor;
    }

    private void Unmark()
    {
        if (_markedEntry?.background is { } bg) bg.Color = Color.clear;
        _markedEntry = null;
    }

    private static string PrintedText(string id, string fallback, string number) =>
        (Language.GetText(id) ?? fallback).Replace("#NUMMER#", number, StringComparison.Ordinal);
}
