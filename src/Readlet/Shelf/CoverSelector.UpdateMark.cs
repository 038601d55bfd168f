using Platform.Core;

namespace LUMO.Readlet;

// The "Update" mark: the book on the device has a newer catalogue on the server. The background
// check of the shelf sets it; downloading the book (its update) takes it away. The update
// question itself stays where it is, on opening the book.
public partial class CoverSelector
{
    public SceneObject? updateMarkGO;

    /// <summary>Whether the cover shows the "Update" mark.</summary>
    public bool HasUpdateMark => updateMarkGO is { ActiveSelf: true };

    public void ShowUpdateMark(bool show)
    {
        // Only a book on the device can be updated.
        updateMarkGO?.SetActive(show && currentState == State.LocalAvailable);
    }
}
