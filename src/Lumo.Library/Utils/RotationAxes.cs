namespace LUMO.Utils;

/// <summary>Which axes a drag may turn an object about.</summary>
public enum RotationAxes { AllAxes = 0, YAxis = 1 }
