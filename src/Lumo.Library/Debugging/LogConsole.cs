using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Scenes;

namespace LUMO.Library.Utils.Debugging;

/// <summary>
/// A development panel that shows log messages inside the app, newest on top, each in its colour
/// with its own delete button, keeping at most <see cref="MaxLogMessagesCount"/> lines. Any code
/// writes to it through <see cref="Log"/>. On the desktop a key (F12 unless set) shows and hides it.
/// </summary>
public sealed class LogConsole : Component
{
    public enum LogColor
    {
        Undefined = 0,
        Black = 1,
        Blue = 2,
        Cyan = 3,
        Green = 4,
        Magenta = 5,
        Red = 6,
        White = 7,
        Yellow = 8,
    }

    public static readonly Color32 ColorBlack = new(0, 0, 0, 255);
    public static readonly Color32 ColorBlue = new(0, 0, 255, 255);
    public static readonly Color32 ColorCyan = new(0, 255, 255, 255);
    public static readonly Color32 ColorGreen = new(0, 255, 0, 255);
    public static readonly Color32 ColorMagenta = new(255, 0, 255, 255);
    public static readonly Color32 ColorRed = new(255, 0, 0, 255);
    public static readonly Color32 ColorWhite = new(255, 255, 255, 255);
    public static readonly Color32 ColorYellow = new(255, 255, 0, 255);
    private static LogConsole? _instance;

    private SceneObject? _debugLogsGO;
    private SceneObject? _debugLogsHolder;
    private Prefab? _debugLogTextGO;
    private int _maxLogMessagesCount = 100;
    private bool _loggingAllowed = true;
    private Key _toggleKey = Key.F12;

    static LogConsole() => StaticState.OnReset(static () => _instance = null);

    /// <summary>The most lines kept; −1 for no limit. Lowering it does not trim the lines shown.</summary>
    public int MaxLogMessagesCount { get => _maxLogMessagesCount; set => _maxLogMessagesCount = value; }

    /// <summary>Scene set-up: whether <see cref="Log"/> reaches this console.</summary>
    public bool LoggingAllowed { get => _loggingAllowed; set => _loggingAllowed = value; }

    /// <summary>Scene set-up: the desktop key that shows and hides the panel; <see cref="Key.None"/> for none.</summary>
    public Key ToggleKey { get => _toggleKey; set => _toggleKey = value; }

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => _debugLogsGO?.ActiveSelf ?? false;

    /// <summary>Scene set-up, before the object goes live: the panel shown and hidden as a whole, the parent of the lines and the line template.</summary>
    public void SetUp(SceneObject debugLogs, SceneObject holder, Prefab lineTemplate)
    {
        _debugLogsGO = debugLogs;
        _debugLogsHolder = holder;
        _debugLogTextGO = lineTemplate;
    }

    protected override void Awake()
    {
        _instance = this;
        HideLogs();
    }

    protected override void Update()
    {
        if (_toggleKey != Key.None && Input.GetKeyDown(_toggleKey))
        {
            if (IsShown) HideLogs();
            else ShowLogs();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Adds a line to the console in the scene, if there is one and it allows logging.</summary>
    public static void Log(string message, LogColor logColor = LogColor.Undefined, bool makeDebugLogToo = true)
    {
        if (_instance is { _loggingAllowed: true } console)
            console.LogMessage(message, logColor, makeDebugLogToo);
    }

    /// <summary>Adds a line on top; at the limit the bottom line goes first.</summary>
    public void LogMessage(string message, LogColor textColor = LogColor.Undefined, bool makeDebugLogToo = true)
    {
        if (makeDebugLogToo)
            Platform.Logging.Log.Info(message);
        if (_debugLogsHolder == null || _debugLogTextGO == null)
            return;
        if (_maxLogMessagesCount != -1 && _debugLogsHolder.Children.Count >= _maxLogMessagesCount)
            RemoveOldestLog();
        var line = _debugLogTextGO.Instantiate(_debugLogsHolder);
        line.SetActive(false);
        line.SetAsFirstSibling();
        if (line.GetComponent<LogMessage>() is { } logMessage)
        {
            logMessage.ClickDelete.Listen(OnClickMessageDelete);
            logMessage.SetMessage(message);
            if (textColor != LogColor.Undefined)
                logMessage.SetColor(GetColorFromEnum(textColor, logMessage.GetTextColor()));
        }
        line.SetActive(true);
    }

    /// <summary>The class-wide colour of the named value; <see cref="LogColor.Undefined"/> and unknown values give <paramref name="fallBack"/>.</summary>
    public static Color32 GetColorFromEnum(LogColor enumValue, Color32 fallBack) => enumValue switch
    {
        LogColor.Black => ColorBlack,
        LogColor.Blue => ColorBlue,
        LogColor.Cyan => ColorCyan,
        LogColor.Green => ColorGreen,
        LogColor.Magenta => ColorMagenta,
        LogColor.Red => ColorRed,
        LogColor.White => ColorWhite,
        LogColor.Yellow => ColorYellow,
        _ => fallBack,
    };

    public void ShowLogs() => _debugLogsGO?.SetActive(true);

    public void HideLogs() => _debugLogsGO?.SetActive(false);

    /// <summary>Removes every line of the console in the scene; nothing when there is none.</summary>
    public static void Clear() => _instance?.ClearLogs();

    public void ClearLogs()
    {
        if (_debugLogsHolder == null)
            return;
        for (var i = _debugLogsHolder.Children.Count - 1; i >= 0; i--)
            RemoveLine(_debugLogsHolder.Children[i]);
    }

    /// <summary>Removes the bottom line, if any.</summary>
    public void RemoveOldestLog()
    {
        if (_debugLogsHolder is { Children.Count: > 0 } holder)
            RemoveLine(holder.Children[^1]);
    }

    public void OnClickMessageDelete(SceneObject logMessageGO) => RemoveLine(logMessageGO);

    private static void RemoveLine(SceneObject line)
    {
        line.SetActive(false);
        line.SetParent(null);
        line.Destroy();
    }
}
