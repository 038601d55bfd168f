using LUMO.AppEssentials;
using Platform;

namespace LUMO.Readlet;

/// <summary>
/// Builds the main scene "2_Main": the settings, the text table loader, and one canvas holding
/// the shelf area, the app information panel, the header, the dialog and the object pool, in
/// drawing order.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = "2_Main";

    public static void Build(Scene scene, Theme theme, AppOptions options)
    {
        // The text table must be loaded before any label of the scene asks for a text.
        var languageObj = new SceneObject("LanguageInitializer");
        languageObj.AddComponent<LanguageInitializer>();
        scene.Add(languageObj);

        var settingsObj = new SceneObject("AppEssentialsSettings");
        settingsObj.AddComponent<LUMO.AppEssentials.AppSettings>()._runtimeBuildMode =
            options.DevelopmentBuild ? BuildMode.DEV : BuildMode.RELEASE;
        scene.Add(settingsObj);

        var appDefaults = new SceneObject("AppSettings");
        appDefaults.AddComponent<global::AppSettings>();
        scene.Add(appDefaults);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(768, 1366);
        // The shelf's rows are laid out for the reference width.
        scaler.MatchWidthOrHeight = 0f;

        var background = UiFactory.Create("Background", canvasObj);
        UiFactory.Stretch(background);
        UiFactory.AddImage(background, Theme.Background).RaycastTarget = false;

        var shelf = ShelfAreaBuilder.Build(canvasObj, theme);
        var about = AboutPanelBuilder.Build(canvasObj, theme);
        var header = HeaderBuilder.Build(canvasObj, theme);
        DialogBuilder.Build(canvasObj, theme);

        var pool = UiFactory.Create("ObjectPool", canvasObj);
        UiFactory.Stretch(pool);
        pool.AddComponent<ObjectPool>();

        var frame = canvasObj.AddComponent<MainFrameController>();
        frame.panelAboutController = about;
        frame.headerButtonBackGO = header.Back.Owner;
        frame.shelfGO = shelf.Root;
        header.Back.OnClick.AddListener(frame.OnButtonBack);
        header.Info.OnClick.AddListener(frame.OnButtonAboutApp);

        scene.Add(canvasObj);
    }
}
