using Platform.Core;
using Platform.InputSystem;


namespace LUMO.Readlet;

/// <summary>
/// Turns the back key into an event. On the desktop the back key is Escape; it goes back through
/// the open layers, and at the bare shelf it does nothing: a desktop app ends by closing its window.
/// </summary>
public class BackButtonCatcher : Component
{
    public Event onBackButtonClickEvent = new();

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) onBackButtonClickEvent.Invoke();
    }

    /// <summary>For an on-screen back control.</summary>
    public void OnButtonBack() => onBackButtonClickEvent.Invoke();
}
