
namespace LUMO.Library.Navigation;

/// <summary>A panel that fades in and out, and is deactivated once hidden unless it is to stay active.</summary>
public class PanelFadeAlpha : Panel
{
    protected bool _keepObjectActiveAfterClose;

    public bool KeepObjectActiveAfterClose { get => _keepObjectActiveAfterClose; set => _keepObjectActiveAfterClose = value; }

    public override void KillTweens() => KillFades();

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        Owner.SetActive(true);
        FadeTo(1f, speed, RaiseShowCompleted);
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        FadeTo(0f, speed, () =>
        {
            if (!_keepObjectActiveAfterClose) Owner.SetActive(false);
            RaiseHideCompleted();
        });
    }
}
