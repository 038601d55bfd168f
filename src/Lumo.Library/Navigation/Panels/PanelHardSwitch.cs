using Platform.Hosting;
using Platform.Scheduling;


namespace LUMO.Library.Navigation;

/// <summary>A panel that appears and disappears without animation; it starts open and reports no completion.</summary>
public class PanelHardSwitch : Panel
{
    private int _waitGeneration;

    protected override void Awake()
    {
        _isOpenOnStart = true;
        base.Awake();
    }

    public override void KillTweens() => _waitGeneration++;

    protected override void DoShow(float speed, NavigationDirection direction) => Owner.SetActive(true);

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        var generation = ++_waitGeneration;
        if (speed > 0)
        {
            // An animated hide waits out its time and leaves the object as it is.
            Engine.Current.Scheduler.Delay(this, () => { }, speed, realTime: true);
            return;
        }
        Engine.Current.Scheduler.EndOfFrame(() =>
        {
            if (generation == _waitGeneration && !IsDestroyed) Owner.SetActive(false);
        });
    }
}
