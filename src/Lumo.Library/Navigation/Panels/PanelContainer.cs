/*
 * Runs its own fade alongside the shows or hides of its sub-panels, passing on the direction and
 * whether to animate. Completion comes from the container's fade alone, so a sub-panel with a
 * longer time of its own can still be animating when it is reported.
 */
namespace LUMO.Library.Navigation;

/// <summary>A panel that shows and hides the panels below it with itself, in the same time unless told otherwise.</summary>
public class PanelContainer : Panel
{
    private bool _keepObjectActiveAfterClose;
    private float _alphaWhenClosed = 1f;
    private bool _synchronizeTweenTimes = true;
    private List<Panel> _subPanels = new();

    public bool KeepObjectActiveAfterClose { get => _keepObjectActiveAfterClose; set => _keepObjectActiveAfterClose = value; }
    public float AlphaWhenClosed { get => _alphaWhenClosed; set => _alphaWhenClosed = value; }
    public bool SynchronizeTweenTimes { get => _synchronizeTweenTimes; set => _synchronizeTweenTimes = value; }
    public List<Panel> SubPanels { get => _subPanels; set => _subPanels = value ?? new List<Panel>(); }

    public override void KillTweens() => KillFades();

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        // Activated first, since the search in Panels passes over inactive objects.
        Owner.SetActive(true);
        foreach (var panel in Panels())
        {
            Synchronize(panel);
            panel.Show(speed > 0, direction);
        }
        FadeTo(1f, speed, RaiseShowCompleted);
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        foreach (var panel in Panels())
        {
            Synchronize(panel);
            panel.Hide(speed > 0, direction);
        }
        FadeTo(_alphaWhenClosed, speed, () =>
        {
            if (!_keepObjectActiveAfterClose) Owner.SetActive(false);
            RaiseHideCompleted();
        });
    }

    private void Synchronize(Panel panel)
    {
        if (!_synchronizeTweenTimes) return;
        // The override stays on the sub-panel afterwards: with 0.2 s in use here, a later animated
        // Show of the sub-panel alone also takes 0.2 s.
        panel.OverrideTweenTime = true;
        panel.TweenTimeOverride = TweenTimeInUse;
    }

    /// <summary>The panels set in the scene, or every panel on an active object below the container.</summary>
    private IEnumerable<Panel> Panels()
    {
        if (_subPanels.Count > 0) return _subPanels.Where(p => p != null).ToArray();
        // The search takes in the container itself; without the filter its Show would call itself
        // without end.
        return Owner.GetComponentsInChildren<Panel>().Where(p => p != this).ToArray();
    }
}
