namespace LUMO.Library.Navigation;

/// <summary>When an extension of a transition runs.</summary>
public enum ExtensionTrigger { BeforeShow = 0, AfterShow = 1, BeforeHide = 2, AfterHide = 3 }
