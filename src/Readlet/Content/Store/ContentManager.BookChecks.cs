namespace LUMO.Readlet;

// After each covers update the books on the device are asked about in the background, so that
// the shelf can mark the ones with news.
public partial class ContentManager
{
    public BookUpdateChecker? bookUpdateChecker;

    private void CheckBooksForUpdates() => bookUpdateChecker?.StartRound();
}
