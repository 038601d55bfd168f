using Platform.Logging;
using Platform.Scheduling;
using Platform.Storage;
using Platform.Timing;

namespace LUMO.Library.Native;

/// <summary>
/// One permission request, started when created: it asks, waits briefly (0.2 s of frame time, not
/// counting time in which the user is being asked) for the permission to be granted, then reports
/// the outcome, unless it was cancelled. Main thread; it resumes once per frame.
/// </summary>
public sealed class PermissionRequest
{
    private const float AnswerWait = 0.2f;
    private const int FinalDenialApiLevel = 30;

    private bool _cancelRequested;

    public PermissionRequest(Permissions.Permission permission, Action<PermissionRequestResult>? onRequestCompleted)
    {
        Permission = permission;
        Completion = TryRequestAsync(permission, onRequestCompleted);
    }

    public Permissions.Permission Permission { get; }

    /// <summary>Ends when the request has reported, seen its cancellation or failed.</summary>
    public Task Completion { get; }

    /// <summary>The callback will not be called; the stored denial count stays as it is.</summary>
    public void Cancel() => _cancelRequested = true;

    private async Task TryRequestAsync(Permissions.Permission permission, Action<PermissionRequestResult>? callback)
    {
        try
        {
            var native = Permissions.GetNativePermission(permission)
                ?? throw new ArgumentOutOfRangeException(nameof(permission), permission, "The permission has no Android name.");
            var provider = Permissions.Provider;
            provider?.RequestUserPermission(native);
            var timeout = AnswerWait;
            while (!Permissions.HasUserAuthorizedPermission(permission) && (timeout > 0f || provider is { IsAsking: true }))
            {
                if (_cancelRequested)
                    return;
                if (provider is not { IsAsking: true })
                    timeout -= Time.DeltaTime;
                await Awaitable.EndOfFrame();
            }
            if (_cancelRequested)
                return;
            var result = EvaluatePermissionRequest(permission);
            callback?.Invoke(result);
        }
        catch (Exception e)
        {
            Log.Error("Exception in TryRequestAsync() with message: " + e.Message);
        }
    }

    private static PermissionRequestResult EvaluatePermissionRequest(Permissions.Permission permission)
    {
        var key = Permissions.DeniedCountKey(permission);
        if (Permissions.HasUserAuthorizedPermission(permission))
        {
            Prefs.SetInt(key, 0);
            Prefs.Save();
            return new PermissionRequestResult(permission, PermissionState.Granted);
        }
        var denials = Prefs.GetInt(key);
        Prefs.SetInt(key, denials + 1);
        Prefs.Save();
        // From Android 11 on, a second denial in a row means the system will not ask again.
        var forever = Permissions.AndroidApiLevel >= FinalDenialApiLevel && denials > 0;
        return new PermissionRequestResult(permission, forever ? PermissionState.DeniedForever : PermissionState.Denied);
    }
}
