/*
 * While the menu is armed, a left press is raycast and the hit object's parents are searched for
 * the menu's own object; a press that finds none closes the menu.
 */
using LUMO.UI;
using Platform.Hosting;
using Platform.InputSystem;

namespace LUMO.Readlet;

/// <summary>A pop-up menu that closes at the first press outside it.</summary>
public class ButtonIssueMenu : Panel
{
    public bool checkTapOutSideAllowed;

    public override void Open()
    {
        base.Open();
        checkTapOutSideAllowed = true;
    }

    protected override void Update()
    {
        if (!checkTapOutSideAllowed || !Input.GetMouseButtonDown(0)) return;
        // Disarmed until the press proves to be inside; after an outside press only Open arms it
        // again.
        checkTapOutSideAllowed = false;
        var hit = Engine.Current.Events.Raycast(Input.MousePosition);
        for (var obj = hit; obj != null; obj = obj.Parent)
        {
            if (obj == Owner)
            {
                checkTapOutSideAllowed = true;
                return;
            }
        }
        Close();
    }
}
