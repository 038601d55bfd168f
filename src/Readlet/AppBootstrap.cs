using Platform.Hosting;
using Platform.Rendering;


namespace LUMO.Readlet;

/// <summary>Sets the app up on a running engine: fonts, the text table, the scenes, and the first scene.</summary>
public static class AppBootstrap
{
    /// <summary>
    /// Call once on the main thread with <paramref name="engine"/> current. The start scene shows
    /// the loading panel and loads the main scene in the background, shown once a content server
    /// still starting (<see cref="AppOptions.StartingServerUrl"/>) is up. The main scene's build
    /// settings set the log level of the build mode; a host that takes the level from its command
    /// line sets it again after the main scene is up.
    /// </summary>
    public static void Start(Engine engine, AppOptions options)
    {
        var theme = options.Product is { } product ? Theme.From(product) : Theme.Sample();
        Font.Default ??= theme.Regular;
        Language.Initialize();
        if (options.Product is { } profile) Language.Override(profile.Texts);
        Func<bool>? serverUp = options.StartingServerUrl is { } starting ? () => starting() != null : null;
        engine.Scenes.Register(StartSceneBuilder.SceneName, scene => StartSceneBuilder.Build(scene, theme, serverUp));
        engine.Scenes.Register(MainSceneBuilder.SceneName, scene =>
        {
            if (options.StartingServerUrl?.Invoke() is { } url)
                options.ServerUrl = url;
            MainSceneBuilder.Build(scene, theme, options);
        });
        engine.Scenes.Load(StartSceneBuilder.SceneName);
    }
}
