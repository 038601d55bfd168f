using Platform.Core;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Library.Native;

/// <summary>
/// The desktop's permission provider: asks the user in a dialog of the scene ("Erlauben" or
/// "Ablehnen") and stores a grant, so the question is not asked again; a denial is asked again
/// next time. It becomes <see cref="Permissions.Provider"/> when created.
/// </summary>
public sealed class DesktopPermissionProvider : Component, IPermissionProvider
{
    private readonly List<string> _questions = new();
    private SceneObject? _dialog;
    private Label? _question;

    /// <summary>Scene set-up: the dialog shown while asking, its question text and its two buttons.</summary>
    public void SetUp(SceneObject dialog, Label question, Button allow, Button deny)
    {
        _dialog = dialog;
        _question = question;
        allow.OnClick.Listen(Allow);
        deny.OnClick.Listen(Deny);
        ShowQuestion();
    }

    public bool IsAsking => _questions.Count > 0;

    protected override void Awake()
    {
        Permissions.Provider = this;
        _dialog?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Nobody is left to answer: waiting requests go on to their short wait.
        _questions.Clear();
        if (Permissions.Provider == this)
            Permissions.Provider = null;
    }

    public void RequestUserPermission(string nativePermission)
    {
        if (HasUserAuthorizedPermission(nativePermission) || _questions.Contains(nativePermission))
            return;
        _questions.Add(nativePermission);
        ShowQuestion();
    }

    public bool HasUserAuthorizedPermission(string nativePermission) => Prefs.GetInt(GrantKey(nativePermission)) == 1;

    /// <summary>The stored setting of a grant on the desktop.</summary>
    public static string GrantKey(string nativePermission) => "DesktopPermission_" + nativePermission;

    /// <summary>The question the dialog asks for a permission.</summary>
    public static string QuestionText(string nativePermission) => nativePermission switch
    {
        "android.permission.CAMERA" => "Die App möchte die Kamera verwenden.",
        "android.permission.RECORD_AUDIO" => "Die App möchte das Mikrofon verwenden.",
        "android.permission.ACCESS_FINE_LOCATION" => "Die App möchte Ihren genauen Standort verwenden.",
        "android.permission.ACCESS_COARSE_LOCATION" => "Die App möchte Ihren ungefähren Standort verwenden.",
        "android.permission.READ_EXTERNAL_STORAGE" => "Die App möchte Dateien auf dem Gerät lesen.",
        "android.permission.WRITE_EXTERNAL_STORAGE" => "Die App möchte Dateien auf dem Gerät speichern.",
        _ => "Die App bittet um eine Berechtigung.",
    } + " Erlauben?";

    public void Allow()
    {
        if (_questions.Count == 0)
            return;
        Prefs.SetInt(GrantKey(_questions[0]), 1);
        Prefs.Save();
        Next();
    }

    public void Deny()
    {
        if (_questions.Count > 0)
            Next();
    }

    private void Next()
    {
        _questions.RemoveAt(0);
        ShowQuestion();
    }

    private void ShowQuestion()
    {
        if (_questions.Count == 0)
        {
            _dialog?.SetActive(false);
            return;
        }
        if (_question != null)
            _question.Text = QuestionText(_questions[0]);
        _dialog?.SetActive(true);
    }
}
