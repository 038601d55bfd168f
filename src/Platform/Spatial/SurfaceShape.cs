namespace Platform.Spatial;

/// <summary>
/// The form a surface draws: a 1 × 1 quad in the object's x-y plane, seen from either side, or a
/// 1 × 1 × 1 cube; both centred on the object.
/// </summary>
public enum SurfaceShape { Quad, Cube }
