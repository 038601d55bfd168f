namespace LUMO.Library.Native;

/// <summary>The platform's side of run-time permissions. Main thread.</summary>
public interface IPermissionProvider
{
    /// <summary>Asks the user for the permission (the Android name, "android.permission.CAMERA"); returns at once.</summary>
    void RequestUserPermission(string nativePermission);

    bool HasUserAuthorizedPermission(string nativePermission);

    /// <summary>
    /// Whether a question is waiting for the user's answer. While it waits, a request's short wait
    /// does not run down, as the app's frames would stand still behind a system dialog.
    /// </summary>
    bool IsAsking { get; }
}
