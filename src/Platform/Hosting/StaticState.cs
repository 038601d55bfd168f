namespace Platform.Hosting;

/// <summary>
/// Class-level registrations (the app's <c>instance</c> fields and callback slots) announce how they
/// are cleared, so that a host can start from a clean slate, as the headless host does between tests.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    public static void OnReset(Action reset)
    {
        lock (Resets) if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
