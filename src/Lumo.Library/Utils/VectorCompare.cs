using System.Numerics;

namespace LUMO.Library.Utils;

/// <summary>Two vectors count as equal when their difference is shorter than 1e-5.</summary>
internal static class VectorCompare
{
    public static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;
}
