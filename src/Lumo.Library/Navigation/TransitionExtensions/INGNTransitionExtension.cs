namespace LUMO.Library.Navigation;

/// <summary>An extra step of a transition, run before or after showing or hiding.</summary>
public interface INGNTransitionExtension
{
    void Act(NGNPanel panel);
}
