namespace Platform.Storage;

/// <summary>Gives memory of pictures and sounds that nothing holds any more back to the system.</summary>
public static class UnusedAssets
{
    /// <summary>
    /// Asks for a collection when the runtime finds it worthwhile; it does not block the frame.
    /// Called after a book's list is built, a page is replaced or a sound is stopped.
    /// </summary>
    public static void Release() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
}
