namespace LUMO.Readlet;

/// <summary>How the app was started: from the desktop command line or by a test.</summary>
public sealed class AppOptions
{
    /// <summary>Base address of the content server ("…/index.php" is appended); none: the desktop host starts the built-in one.</summary>
    public string? ServerUrl { get; set; }
    /// <summary>
    /// The address of a content server that may still be starting (the desktop program's built-in
    /// one starts beside the first frames): answers null until the server is up, from any thread.
    /// The start scene shows until then; the shelf starts on the address. None: <see cref="ServerUrl"/> as it is.
    /// </summary>
    public Func<string?>? StartingServerUrl { get; set; }
    /// <summary>The app's data folder; none: the platform's default.</summary>
    public string? DataDir { get; set; }
    /// <summary>The publisher's profile; none: the sample product's look.</summary>
    public ProductProfile? Product { get; set; }
    /// <summary>Selects the development server paths.</summary>
    public bool DevelopmentBuild { get; set; }
    /// <summary>The id of a book to open once the shelf is up; none opens no book.</summary>
    public string? OpenIssueId { get; set; }
}
