/*
 * Separates a grant from an ordinary denial and one reported as final.
 */
namespace LUMO.Library.Native;

public enum PermissionState
{
    Granted = 0,
    Denied = 1,
    DeniedForever = 2,
}
