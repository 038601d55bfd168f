/*
 * Boots the app in a ShellEnvironment and returns from the constructor only once the main scene is
 * active, so tests can look up objects at once. The environment owns the host, and disposing the
 * harness disposes the environment.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Readlet.Tests.Shell;

namespace Readlet.Tests.Scenes;

/// <summary>The main scene started as the app starts it, on a headless window of a given size.</summary>
internal sealed class MainSceneHarness : IDisposable
{
    private readonly ShellEnvironment _env;

    public MainSceneHarness(int width = 540, int height = 960, AppOptions? options = null, Action? beforeStart = null)
    {
        _env = new ShellEnvironment(width: width, height: height);
        // Runs once the environment exists but before the app starts, so it can prepare what the
        // start will read.
        beforeStart?.Invoke();
        AppBootstrap.Start(Host.Engine, options ?? new AppOptions());
        // The start scene loads the main scene over a few frames.
        Assert.True(Host.StepUntil(() => Host.Engine.Scenes.ActiveScene?.Name == MainSceneBuilder.SceneName, 30));
        Scene = Host.Engine.Scenes.ActiveScene!;
        Host.Step();
    }

    public HeadlessHost Host => _env.Host;
    public Scene Scene { get; }
    public PanelAboutController About => Find("PanelAbout").GetComponent<PanelAboutController>()!;

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"{name} is not in the scene");

    public void StepPastFade() => _env.StepPastFade();

    public void AssertShowsTopOfText()
    {
        var panel = Find("PanelAbout").Transform.WorldRect;
        var content = Find("PanelAbout").Find("Content")!.Transform.WorldRect;
        // Equal upper edges mean the text is scrolled to its top; half a unit of difference is
        // allowed.
        Assert.Equal(panel.yMax, content.yMax, 0.5f);
    }

    public void Dispose() => _env.Dispose();
}
