using LUMO.AppEssentials;
using Platform.Core;
using Platform.Layout;
using Platform.Scenes;

namespace LUMO.Readlet;

/// <summary>
/// Builds the main scene "2_Main": the settings, the text table loader, the content manager with
/// the covers update, and one canvas holding the shelf, the book view, the book details, the app
/// information, the covers update panel, the header, the dialog and the object pool, in drawing order.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = Singleton.MainSceneName;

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

        var canvasObj = CreateCanvas();

        var background = UiFactory.Create("Background", canvasObj);
        UiFactory.Stretch(background);
        UiFactory.AddImage(background, Theme.Background).RaycastTarget = false;

        var shelf = ShelfAreaBuilder.Build(canvasObj, theme);
        var contentView = BookViewBuilder.Build(canvasObj, theme);
        var bookAbout = SidePanelsBuilder.BuildBookAbout(canvasObj, theme);
        var about = AboutPanelBuilder.Build(canvasObj, theme);
        var updateCovers = SidePanelsBuilder.BuildUpdateCovers(canvasObj, theme);
        var header = HeaderBuilder.Build(canvasObj, theme);
        var navigator = FocusBuilder.Build(canvasObj);
        DialogBuilder.Build(canvasObj, theme, navigator);
        var keyMap = KeyMapPanelBuilder.Build(canvasObj, theme, navigator);

        var pool = UiFactory.Create("ObjectPool", canvasObj);
        UiFactory.Stretch(pool);
        pool.AddComponent<ObjectPool>();
        FocusBuilder.BuildRing(canvasObj, theme, navigator);

        shelf.contentViewController = contentView;
        contentView.panelShelfController = shelf;
        if (contentView.sleepTimer != null) contentView.sleepTimer.headerLabel = header.SleepTimer;

        var contentObj = new SceneObject("ContentManager");
        var covers = contentObj.AddComponent<CoversUpdateController>();
        var manager = contentObj.AddComponent<ContentManager>();
        manager.panelUpdateCoversController = updateCovers;
        manager.panelShelfController = shelf;
        // Without a content server there is nothing to check; the shelf stays as stored.
        if (!string.IsNullOrEmpty(options.ServerUrl))
        {
            covers.SetServerAddress(options.ServerUrl);
            manager.coversUpdateController = covers;
            var checker = contentObj.AddComponent<BookUpdateChecker>();
            checker.panelShelfController = shelf;
            checker.coversUpdateController = covers;
            manager.bookUpdateChecker = checker;
        }

        var main = canvasObj.AddComponent<SceneMainUiController>();
        main.panelAboutController = about;
        main.panelBookAboutController = bookAbout;
        main.contentViewController = contentView;
        main.headerButtonBackGO = header.Back.Owner;
        main.coversUpdateController = covers;
        main.panelShelfController = shelf;
        // The shell follows the layers: the shelf goes under an open book and comes back as the book
        // closes; the shelf's requests for book details and its opened books reach the shell as events.
        contentView.openCompleteEvent.AddListener(main.HideShelf);
        contentView.closeStartEvent.AddListener(main.ShowShelf);
        shelf.bookAboutRequestedEvent.AddListener(main.OnCoverSelectorAbout);
        shelf.bookOpenedEvent.AddListener(main.OnShowContentView);
        header.Back.OnClick.AddListener(main.OnButtonBack);
        header.Info.OnClick.AddListener(main.OnButtonAboutApp);
        canvasObj.AddComponent<BackButtonCatcher>().onBackButtonClickEvent.AddListener(main.OnButtonBack);
        main.keyMapPanelController = keyMap;
        BuildKeyboard(canvasObj, navigator, shelf, contentView, header, about, bookAbout, keyMap);

        if (!string.IsNullOrEmpty(options.OpenIssueId))
        {
            var launcher = canvasObj.AddComponent<BookLauncher>();
            launcher.issueId = options.OpenIssueId;
            launcher.panelShelfController = shelf;
            launcher.panelUpdateCovers = updateCovers;
            launcher.contentViewController = contentView;
        }

        scene.Add(canvasObj);
        scene.Add(contentObj);
    }

    /// <summary>The keyboard of the screens: the shelf's focus order, the side panels', the text size and the keys that work everywhere.</summary>
    private static void BuildKeyboard(SceneObject canvasObj, Platform.Focus.FocusNavigator navigator, PanelShelfController shelf,
        ContentViewController contentView, HeaderBuilder.Parts header, PanelAboutController about, PanelBookAboutController bookAbout, KeyMapPanelController keyMap)
    {
        var headerButtons = new List<Platform.Focus.Focusable>
        {
            header.Back.Owner.GetComponent<Platform.Focus.Focusable>()!,
            header.Info.Owner.GetComponent<Platform.Focus.Focusable>()!,
        };
        var shelfFocus = shelf.Owner.AddComponent<ShelfFocusScope>();
        shelfFocus.navigator = navigator;
        shelfFocus.shelf = shelf;
        shelfFocus.grid = shelf.scrollViewContentHolder?.GetComponent<ShelfGrid>();
        shelfFocus.headerButtons = headerButtons;
        contentView.RegisterFocus(navigator, headerButtons);

        var panelsFocus = canvasObj.AddComponent<LayerFocusScope>();
        panelsFocus.navigator = navigator;
        panelsFocus.priority = 20;
        panelsFocus.isActive = () => about.IsOpen || bookAbout.IsOpen;
        panelsFocus.focusables = headerButtons;
        panelsFocus.scrollView = () => about.IsOpen ? about.scrollView : bookAbout.IsOpen ? bookAbout.scrollView : null;

        var uiScale = canvasObj.AddComponent<UiScaleController>();
        uiScale.fit = canvasObj.GetComponent<CanvasFitToWindow>();
        var shortcuts = canvasObj.AddComponent<KeyboardShortcuts>();
        shortcuts.keyMap = keyMap;
        shortcuts.uiScale = uiScale;
    }

    /// <summary>A canvas laid out for the reference screen that grows with the window: a narrow window keeps the full reference width, a wide one shows more of the shelf.</summary>
    public static SceneObject CreateCanvas()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(768, 1366);
        canvasObj.AddComponent<CanvasFitToWindow>().minScale = Theme.LeastTextPixels / Theme.SmallSize;
        return canvasObj;
    }
}
