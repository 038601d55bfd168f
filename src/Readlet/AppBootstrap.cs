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
    /// <param name="prepared">The look and the text table read by <see cref="Prepare"/>; none reads them here.</param>
    public static void Start(Engine engine, AppOptions options, Task<Theme>? prepared = null)
    {
        Theme theme;
        if (prepared is null)
        {
            theme = LoadLookAndTexts(options);
        }
        else
        {
#pragma warning disable RS0030 // before the first frame; read beside the window's opening, which takes longer, so done by now
            theme = prepared.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        Font.Default ??= theme.Regular;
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

    /// <summary>
    /// Reads what the first frame needs and no window does (the fonts, the product's look, the text
    /// table) on a pool thread, for a desktop program to start before it opens its window and to hand
    /// to <see cref="Start"/>. The text table is the main thread's once <see cref="Start"/> has it.
    /// </summary>
    public static Task<Theme> Prepare(AppOptions options) => Task.Run(() => LoadLookAndTexts(options));

    private static Theme LoadLookAndTexts(AppOptions options)
    {
        var theme = options.Product is { } product ? Theme.From(product) : Theme.Sample();
        Language.Initialize();
        if (options.Product is { } profile) Language.Override(profile.Texts);
        return theme;
    }
}
