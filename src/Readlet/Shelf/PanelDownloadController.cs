using LUMO.UI;
using Platform.App;

namespace LUMO.Readlet;

/// <summary>A panel that sends the reader to a web page, for example the publisher's shop.</summary>
public class PanelDownloadController : Panel
{
    public string downloadURL = "";

    public PanelDownloadController() => openCloseAnimTime = 0.4f;

    public void OnClickButtonDownload()
    {
        Application.OpenURL(downloadURL);
        Close();
    }
}
