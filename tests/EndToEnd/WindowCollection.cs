namespace EndToEnd;

/// <summary>
/// Tests that open the program's window run one at a time: every window opens in the middle of
/// the same display, and a click must not land on another test's window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";

    public const string NoDisplay = "No display (DISPLAY is not set): run under xvfb-run to see the window.";
}
