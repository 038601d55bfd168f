using LUMO.Readlet;
using Readlet.Tests.Shelf;
using Readlet.Tests.Shell;

namespace Readlet.Tests.Scenes;

/// <summary>The start while the content server is still starting: the loading panel stays until its address is known.</summary>
public sealed class StartSceneTests
{
    [Fact]
    public async Task The_shelf_waits_behind_the_loading_panel_for_a_starting_server_and_then_asks_that_server()
    {
        await using var library = await ShelfHarness.StartServerAsync();
        using var env = new ShellEnvironment();
        string? address = null;
        AppBootstrap.Start(env.Host.Engine, new AppOptions { StartingServerUrl = () => address });

        // Far more frames than the main scene's load takes when nothing holds it.
        env.Host.Step(60);
        Assert.Equal(StartSceneBuilder.SceneName, env.Host.Engine.Scenes.ActiveScene?.Name);
        Assert.True(env.Host.Engine.Scenes.ActiveScene!.Find("PanelLoading")!.ActiveInHierarchy);
        Assert.Empty(library.Server.Requests);

        address = library.Server.BaseAddress.AbsoluteUri;
        Assert.True(env.Host.StepUntil(() => env.Host.Engine.Scenes.ActiveScene?.Name == MainSceneBuilder.SceneName, 30));
        Assert.True(env.Host.StepUntilRealTime(() => library.Server.Requests.Any(r => r.PathAndQuery.StartsWith("/index.php?id=60", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(20)), "The shelf did not ask the server for its covers.");
    }
}
