using Platform;

namespace LUMO.Readlet;

/// <summary>Sets the app up on a running engine: fonts, scenes, and the first scene.</summary>
public static class AppBootstrap
{
    public static void Start(Engine engine, AppOptions options)
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf");
        Font.Default ??= Font.Load(fontPath);
        var scene = engine.Scenes.CreateScene("2_Main");
        _ = scene;
    }
}
