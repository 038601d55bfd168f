/*
 * Pairs a permission with the state PermissionRequest worked out for it; the request hands it to
 * its callback.
 */
namespace LUMO.Library.Native;

/// <summary>The outcome of one permission request.</summary>
public sealed class PermissionRequestResult
{
    public PermissionRequestResult(Permissions.Permission permission, PermissionState state)
    {
        Permission = permission;
        State = state;
    }

    public Permissions.Permission Permission { get; set; }

    public PermissionState State { get; set; }
}
