using Platform;

namespace LUMO.Readlet;

/// <summary>Sets the app up on a running engine: fonts, the text table, the scenes, and the first scene.</summary>
public static class AppBootstrap
{
    /// <summary>
    /// Call once on the main thread with <paramref name="engine"/> current. The main scene's build
    /// settings set the log level of the build mode; a host that takes the level from its command
    /// line sets it again after this call.
    /// </summary>
    public static void Start(Engine engine, AppOptions options)
    {
        var theme = Theme.Load();
        Font.Default ??= theme.Regular;
        Language.Initialize();
        engine.Scenes.Register(MainSceneBuilder.SceneName, scene => MainSceneBuilder.Build(scene, theme, options));
        engine.Scenes.Load(MainSceneBuilder.SceneName);
    }
}
