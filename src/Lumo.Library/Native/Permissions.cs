using Platform.Hosting;
using Platform.Spatial;


namespace LUMO.Library.Native;

/// <summary>
/// Run-time permissions: ask the user for one capability and hear granted, denied or denied for
/// good. The asking is done by the platform's <see cref="Provider"/> (on the desktop a dialog);
/// denials are counted per permission in the stored settings.
/// </summary>
public static class Permissions
{
    public enum Permission
    {
        Camera = 0,
        Microphone = 1,
        FineLocation = 2,
        CoarseLocation = 3,
        ExternalStorageRead = 4,
        ExternalStorageWrite = 5,
    }

    private static IPermissionProvider? _provider;
    private static int? _androidApiLevel;

    static Permissions() => StaticState.OnReset(static () =>
    {
        _provider = null;
        _androidApiLevel = null;
    });

    /// <summary>Who asks the user and knows the answers; none answers "not granted" to everything.</summary>
    public static IPermissionProvider? Provider { get => _provider; set => _provider = value; }

    /// <summary>The Android API level ("SDK_INT"), a setting of the build; none on the desktop, where a denial is never final.</summary>
    public static int? AndroidApiLevel { get => _androidApiLevel; set => _androidApiLevel = value; }

    /// <summary>Starts a request; <paramref name="onRequestAnswered"/> hears the outcome unless the request is cancelled first.</summary>
    public static PermissionRequest Request(Permission permission, Action<PermissionRequestResult>? onRequestAnswered) =>
        new(permission, onRequestAnswered);

    /// <summary>Whether the permission is granted now.</summary>
    public static bool HasUserAuthorizedPermission(Permission permission) =>
        GetNativePermission(permission) is { } native && (_provider?.HasUserAuthorizedPermission(native) ?? false);

    /// <summary>The Android permission a value stands for; none for any other value.</summary>
    public static string? GetNativePermission(Permission permission) => permission switch
    {
        Permission.Camera => "android.permission.CAMERA",
        Permission.Microphone => "android.permission.RECORD_AUDIO",
        Permission.FineLocation => "android.permission.ACCESS_FINE_LOCATION",
        Permission.CoarseLocation => "android.permission.ACCESS_COARSE_LOCATION",
        Permission.ExternalStorageRead => "android.permission.READ_EXTERNAL_STORAGE",
        Permission.ExternalStorageWrite => "android.permission.WRITE_EXTERNAL_STORAGE",
        _ => null,
    };

    /// <summary>The stored setting that counts the denials of a permission in a row.</summary>
    public static string DeniedCountKey(Permission permission) => $"PH_{permission}_Permission_Denied";
}
