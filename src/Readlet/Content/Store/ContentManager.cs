using Platform.Core;
using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>
/// The main scene's keeper of the local content: it owns the covers catalogue and knows where the
/// covers and every book live in the data folder. The store operations (paths, stored catalogues,
/// the zip ledger) are class-level and live in ContentManager.Store.cs and ContentManager.Ledger.cs;
/// the start-up check and the covers updates live in ContentManager.Covers.cs.
/// </summary>
public partial class ContentManager : Component
{
    /// <summary>Name of the covers catalogue's folder inside the data folder.</summary>
    public const string coversFolder = "Covers";

    /// <summary>The one live content manager of the main scene, or null.</summary>
    public static ContentManager? instance { get; private set; }

    static ContentManager() => StaticState.OnReset(() => instance = null);

    /// <summary>Fetches the covers catalogue and the cover images into the covers folder.</summary>
    public CoversUpdateController? coversUpdateController;
    /// <summary>The covers update panel, open during a foreground update.</summary>
    public PanelUpdateCoversController? panelUpdateCoversController;
    /// <summary>The shelf.</summary>
    public PanelShelfController? panelShelfController;
    /// <summary>The covers catalogue last read from the device; the shelf shows it.</summary>
    public Issue? localCoverIssue;

    /// <summary>Name of the zip ledger file in each catalogue folder.</summary>
    public string zipFilesInfoFileName = DefaultZipFilesInfoFileName;

    internal const string DefaultZipFilesInfoFileName = "succeededZipFiles.txt";

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
