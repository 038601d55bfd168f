using Platform.Core;
using Platform.Hosting;


namespace LUMO.Library.Navigation;

/// <summary>Gives one shared transition, built from its own lists, to every transition panel loaded that does not insist on its own.</summary>
public class NGNTransitionSetter : Component
{
    private NGNTransition? _transition;
    public List<TweenParameters> tweens = new();
    public List<ExtensionParameters> extensions = new();

    public NGNTransition? Transition => _transition;

    protected override void Awake()
    {
        CreateNew();
        BroadcastTransition();
    }

    public void CreateNew() => _transition = new NGNTransition(tweens, extensions);

    public void BroadcastTransition()
    {
        if (_transition == null) return;
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var panel in root.GetComponentsInChildren<NGNPanel>(includeInactive: true))
                    if (!panel.OverrideTransition) panel.SetTransition(_transition);
    }
}
