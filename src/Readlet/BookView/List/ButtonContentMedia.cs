using Platform.Imaging;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>A content button with a play state, shown by its icon: pause while playing, a loading mark while loading, play otherwise.</summary>
public class ButtonContentMedia : ButtonContent
{
    public enum State
    {
        Unset = 0,
        Playing = 1,
        Pause = 2,
        Stop = 3,
        Loading = 4,
    }

    public State currentState = State.Unset;
    public Image? icon;
    public Sprite? iconPlay;
    public Sprite? iconPause;
    public Sprite? iconLoading;

    public override void OnClick() => base.OnClick();

    /// <summary>Shows the state's icon; sound control is the caller's.</summary>
    public virtual void SetState(State newState)
    {
        if (icon != null)
            icon.Sprite = newState switch
            {
                State.Playing => iconPause,
                State.Loading => iconLoading,
                _ => iconPlay,
            };
        currentState = newState;
    }

    public State GetState() => currentState;
}
