namespace Platform.Storage;

/// <summary>The desktop systems whose folder habits the product follows.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
