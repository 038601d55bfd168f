namespace NLayerPatch;

/// <summary>The library's code is not what the patch was made for (another version of the package).</summary>
internal sealed class PatchException(string message) : Exception(message);
