using Platform.App;
using Platform.Core;
using Platform.Hosting;


/// <summary>The app's own start-up defaults (60 frames per second, single touch) and its feature version.</summary>
public sealed class AppSettings : Component
{
    public static AppSettings? _instance;
    public static float featureVersion = 1f;
    public static bool isInitialized;

    static AppSettings() => StaticState.OnReset(() =>
    {
        _instance = null;
        featureVersion = 1f;
        isInitialized = false;
    });

    public static float FeatureVersion => featureVersion;

    protected override void Awake() => _instance = this;

    // Applied once per run; the instances of later scenes leave the settings alone.
    protected override void Start()
    {
        if (isInitialized) return;
        Application.TargetFrameRate = 60;
        isInitialized = true;
        Application.MultiTouchEnabled = false;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
