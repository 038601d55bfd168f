/*
 * Numbers the extra transition steps; an unset ExtensionParameters.type is None, the zero value.
 */
namespace LUMO.Library.Navigation;

public enum ExtensionType { None = 0, DisableAfterHide = 1, SetSiblingIndex = 2 }
