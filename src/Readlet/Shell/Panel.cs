using Platform.Core;
using Platform.Tweening;
using Platform.UI;


namespace LUMO.UI;

/// <summary>
/// Base of every full-screen or overlay panel: fades its group in and out on real time, locks the
/// controls while it fades in, deactivates its object once closed, and tells one listener each of
/// the four moments of its life. Main thread only.
/// </summary>
public class Panel : Component
{
    public delegate void OnOpenStart();
    public delegate void OnCloseStart();
    public delegate void OnOpenComplete();
    public delegate void OnCloseComplete();

    public OnOpenStart? onOpenStart;
    public OnCloseStart? onCloseStart;
    public OnOpenComplete? onOpenComplete;
    public OnCloseComplete? onCloseComplete;
    public FadeGroup? fadeGroup;
    public bool isOpen;
    public Tween? openCloseAnimation;
    public float openCloseAnimTime = 0.4f;

    private FadeGroup Group => fadeGroup ??= Owner.GetOrAddComponent<FadeGroup>();

    /// <summary>Puts the panel in its initial state, before its first frame.</summary>
    protected override void Awake()
    {
        var group = Group;
        if (isOpen)
        {
            group.Alpha = 1f;
        }
        else
        {
            group.Alpha = 0f;
            Owner.SetActive(false);
        }
    }

    public virtual void OpenImmediatly()
    {
        // A fade left running would pull the alpha away from the state set here.
        StopFade();
        isOpen = true;
        Owner.SetActive(true);
        Group.Alpha = 1f;
        Group.BlocksRaycasts = true;
        onOpenStart?.Invoke();
        OpenComplete();
    }

    public virtual void Open()
    {
        isOpen = true;
        Owner.SetActive(true);
        var group = Group;
        // Catch touches at once so nothing behind the panel reacts, but keep the panel's own
        // controls locked until it is fully visible.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        onOpenStart?.Invoke();
        StopFade();
        openCloseAnimation = Tweens.Fade(group, 1f, openCloseAnimTime).SetUpdate(true).OnComplete(OpenComplete);
    }

    protected virtual void OpenComplete()
    {
        openCloseAnimation = null;
        if (isOpen) Group.Interactable = true;
        onOpenComplete?.Invoke();
    }

    public virtual void CloseImmediatly()
    {
        StopFade();
        Group.Alpha = 0f;
        isOpen = false;
        onCloseStart?.Invoke();
        CloseComplete();
    }

    public virtual void Close()
    {
        isOpen = false;
        onCloseStart?.Invoke();
        StopFade();
        openCloseAnimation = Tweens.Fade(Group, 0f, openCloseAnimTime).SetUpdate(true).OnComplete(CloseComplete);
    }

    protected virtual void CloseComplete()
    {
        openCloseAnimation = null;
        if (!isOpen)
        {
            var group = Group;
            group.BlocksRaycasts = false;
            group.Interactable = false;
            Owner.SetActive(false);
        }
        onCloseComplete?.Invoke();
    }

    /// <summary>The panel's logical state; it changes at the start of a fade, not at its end.</summary>
    public virtual bool IsOpen => isOpen;

    /// <summary>Stops the running fade where it is, without its completion step.</summary>
    private void StopFade()
    {
        openCloseAnimation?.Kill(complete: false);
        openCloseAnimation = null;
    }
}
