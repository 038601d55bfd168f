/*
 * Holds the product name as one constant for the assembly.
 */
namespace LUMO.Readlet;

internal static class ReadletInfo
{
    public const string Product = "Readlet";
}
