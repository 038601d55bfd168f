using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>What the start scene hands to the next one.</summary>
public static class Singleton
{
    public const string MainSceneName = "2_Main";

    static Singleton() => StaticState.OnReset(() => sceneNameAfterLoading = MainSceneName);

    /// <summary>The scene the start scene loads once it shows its loading panel.</summary>
    public static string sceneNameAfterLoading = MainSceneName;
}
