namespace LUMO.Library.UI;

/// <summary>A device whose safe area an editor could simulate; the running app always uses the platform's safe area.</summary>
public enum SimulateDevice { None, iPhoneX, iPhoneXsMax }
