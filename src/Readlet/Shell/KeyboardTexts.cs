/*
 * Resolves text ids to the wording shown for keyboard help and read out for controls without text.
 * A caller passes an id, from a constant or from the key map's sections, to the lookup, which asks
 * the loaded language table first, then the built-in wording, and ends with an empty string.
 * Nothing is cached, so a call made after the table is loaded or overridden gives the new wording,
 * while strings fetched earlier stay as they were. The key map structure holds only ids, so its
 * headings, key labels and descriptions each need their own lookup before display.
 */
namespace LUMO.Readlet;

/// <summary>
/// The texts of the keyboard: the names of the controls that show no text of their own (read out
/// by the ring's tooltip) and the key map's lines. Each is a text of the table, so a product profile
/// can reword it; the app's own wording stands in when the table lacks one.
/// </summary>
public static class KeyboardTexts
{
    /// <summary>
    /// The value, not the constant's name, is what the language table and the built-in wording are
    /// searched for. Changing it here alone would detach a table entry that uses the old id, and
    /// the built-in text would show instead.
    /// </summary>
    public const string NameBack = "nameBack";
    public const string NameAppInfo = "nameAppInfo";
    public const string NameDownload = "nameDownload";
    /// <summary>
    /// Separate from the plain cancel id, so the download's wording can change without touching the
    /// other: "Download abbrechen" here, "Abbrechen" there.
    /// </summary>
    public const string NameCancelDownload = "nameCancelDownload";
    public const string NameBookInfo = "nameBookInfo";
    public const string NameDelete = "nameDelete";
    public const string NameConfirm = "nameConfirm";
    public const string NameCancel = "nameCancel";
    /// <summary>
    /// Not part of the key map's section list, so code that walks the sections has to look the
    /// title up separately.
    /// </summary>
    public const string KeyMapTitle = "keyMapTitle";
    /// <summary>
    /// The built-in wording names both page and track, because the same field takes either number.
    /// </summary>
    public const string NameNumberField = "nameNumberField";
    /// <summary>
    /// Its built-in wording equals that of "keyExerciseDoes" in the key map, but the ids are
    /// independent: rewording one leaves the other unchanged.
    /// </summary>
    public const string NameExercise = "nameExercise";
    public const string NameExerciseRepeat = "nameExerciseRepeat";
    public const string NameExerciseLoop = "nameExerciseLoop";
    public const string NameExerciseEcho = "nameExerciseEcho";
    public const string NameSpeed = "nameSpeed";
    public const string NameSleepTimer = "nameSleepTimer";
    public const string NameResume = "nameResume";

    /// <summary>The key map's sections in the order shown: every key that the shelf, the book view and the dialogs know.</summary>
    public static readonly (string Heading, (string Keys, string Does)[] Lines)[] KeyMapIds =
    [
        ("keyMapEverywhere", [("keyTab", "keyTabDoes"), ("keyEnter", "keyEnterDoes"), ("keyEscape", "keyEscapeDoes"),
            ("keyHelp", "keyHelpDoes"), ("keyZoom", "keyZoomDoes"), ("keyZoomReset", "keyZoomResetDoes"), ("keyPage", "keyPageTextDoes")]),
        ("keyMapShelf", [("keyArrows", "keyArrowsShelfDoes"), ("keySpace", "keySpaceShelfDoes"),
            ("keyDelete", "keyDeleteDoes"), ("keyInfo", "keyInfoDoes")]),
        ("keyMapBook", [("keySpace", "keySpaceBookDoes"), ("keyLeftRight", "keyLeftRightDoes"),
            ("keyUpDown", "keyUpDownDoes"), ("keyPage", "keyPageDoes"), ("keyDigits", "keyDigitsDoes"), ("keyEnter", "keyEnterNumberDoes"),
            ("keyBackspace", "keyBackspaceDoes"), ("keyEscape", "keyEscapeNumberDoes"), ("keyEscape", "keyEscapeBookDoes"),
            ("keyExercise", "keyExerciseDoes"), ("keyLoop", "keyLoopDoes"), ("keySpeed", "keySpeedDoes")]),
        ("keyMapDialog", [("keyEnter", "keyEnterDialogDoes"), ("keyEscape", "keyEscapeDialogDoes"), ("keyTab", "keyTabDialogDoes")]),
    ];

    /// <summary>
    /// Fallback wording and also the source of the id list, so a new id needs an entry here:
    /// without one it is absent from that list and resolves to an empty string unless the table has
    /// it. Ids match by exact case. The fallback applies only when the table has no entry; an entry
    /// with empty text wins and shows nothing. These texts are German whatever language is
    /// selected, and they are returned as written, whereas table texts get their "\n" signs turned
    /// into line breaks. A repeated key in this initializer would not fail; the later text would
    /// silently replace the earlier.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        [NameBack] = "Zurück",
        [NameAppInfo] = "Über die App",
        [NameDownload] = "Buch herunterladen",
        [NameCancelDownload] = "Download abbrechen",
        [NameBookInfo] = "Details zum Buch",
        [NameDelete] = "Buch vom Gerät löschen",
        [NameConfirm] = "Bestätigen",
        [NameCancel] = "Abbrechen",
        [KeyMapTitle] = "Tastatur",
        ["namePreviousPage"] = "Vorige Seite",
        ["nameNextPage"] = "Nächste Seite",
        [NameNumberField] = "Zahlenfeld: Seite oder Track",
        [NameExercise] = "Üben an, aus",
        [NameExerciseRepeat] = "Wie oft jeder Eintrag kommt",
        [NameExerciseLoop] = "A–B-Schleife setzen",
        [NameExerciseEcho] = "Pause zum Nachsprechen",
        [NameSpeed] = "Tempo",
        [NameSleepTimer] = "Schlaf-Timer",
        [NameResume] = "Weiterhören, wo du warst",
        ["keyMapEverywhere"] = "Überall",
        ["keyMapShelf"] = "Im Regal",
        ["keyMapBook"] = "Im Buch",
        ["keyMapDialog"] = "In einer Frage",
        ["keyTab"] = "Tab, Umschalt+Tab",
        ["keyTabDoes"] = "zum nächsten, zum vorigen Element",
        ["keyEnter"] = "Eingabe",
        ["keyEnterDoes"] = "das gewählte Element auslösen",
        ["keyEscape"] = "Esc",
        ["keyEscapeDoes"] = "zurück, schließen",
        ["keyHelp"] = "F1, ?",
        ["keyHelpDoes"] = "diese Übersicht zeigen und schließen",
        ["keyZoom"] = "Strg+Plus, Strg+Minus",
        ["keyZoomDoes"] = "alles größer, kleiner (100 % bis 200 %)",
        ["keyZoomReset"] = "Strg+0",
        ["keyZoomResetDoes"] = "normale Größe",
        ["keyArrows"] = "Pfeiltasten",
        ["keyArrowsShelfDoes"] = "von Buch zu Buch, Zeile für Zeile",
        ["keySpace"] = "Leertaste",
        ["keySpaceShelfDoes"] = "das gewählte Buch öffnen oder laden",
        ["keyDelete"] = "Entf",
        ["keyDeleteDoes"] = "das gewählte Buch vom Gerät löschen",
        ["keyInfo"] = "i",
        ["keyInfoDoes"] = "Details zum gewählten Buch",
        ["keySpaceBookDoes"] = "abspielen, anhalten",
        ["keyLeftRight"] = "Pfeil links, Pfeil rechts",
        ["keyLeftRightDoes"] = "vorige, nächste Seite",
        ["keyUpDown"] = "Pfeil hoch, Pfeil runter",
        ["keyUpDownDoes"] = "die Liste bewegen, vom gewählten Eintrag zum nächsten",
        ["keyPage"] = "Bild hoch, Bild runter",
        ["keyPageDoes"] = "die Liste seitenweise bewegen",
        ["keyPageTextDoes"] = "in einem Text und in dieser Übersicht: den Text bewegen (auch Pfeil hoch, Pfeil runter)",
        ["keyDigits"] = "0 bis 9",
        ["keyDigitsDoes"] = "die Seite (oder den Track) des gedruckten Buchs ins Zahlenfeld tippen",
        ["keyEnterNumberDoes"] = "zur getippten Seite, zum getippten Track",
        ["keyBackspace"] = "Rücktaste",
        ["keyBackspaceDoes"] = "die letzte Ziffer im Zahlenfeld löschen",
        ["keyEscapeNumberDoes"] = "zuerst das Zahlenfeld leeren, wenn es etwas zeigt",
        ["keyExercise"] = "u",
        ["keyExerciseDoes"] = "Üben an, aus",
        ["keyLoop"] = "a, b",
        ["keyLoopDoes"] = "beim Üben: Anfang, Ende der A–B-Schleife an die Stelle, die gerade spielt",
        ["keySpeed"] = "[, ]",
        ["keySpeedDoes"] = "langsamer, schneller abspielen",
        ["keyEscapeBookDoes"] = "das Buch schließen",
        ["keyEnterDialogDoes"] = "den gewählten Knopf drücken (zuerst: Ja)",
        ["keyEscapeDialogDoes"] = "die Frage schließen",
        ["keyTabDialogDoes"] = "zwischen den Knöpfen wechseln",
    };

    /// <summary>Every id the keyboard asks the text table for.</summary>
    public static IEnumerable<string> Ids => Defaults.Keys;

    /// <summary>The table's text for <paramref name="id"/>, else the app's own wording.</summary>
    public static string Get(string id) => Language.GetText(id) ?? Defaults.GetValueOrDefault(id, "");
}
