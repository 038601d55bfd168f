namespace Readlet.Tests.Shelf;

/// <summary>Tests that start on the app's shelf, filled from the real content server.</summary>
public abstract class ShelfOnServerTests : IAsyncLifetime
{
    private protected ShelfHarness _app = null!;

    public async Task InitializeAsync()
    {
        _app = await ShelfHarness.StartServerAsync();
        _app.StartApp();
        _app.WaitForShelf();
    }

    public async Task DisposeAsync() => await _app.DisposeAsync();
}
