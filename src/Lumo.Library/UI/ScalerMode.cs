namespace LUMO.Library.UI;

/// <summary>How a UI root's scale factor is obtained.</summary>
public enum ScalerMode { ConstantPhysicalSize = 0, CopyOtherScaler = 1, DontChangeScale = 2 }
