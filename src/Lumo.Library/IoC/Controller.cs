/*
 * Awake registers the listed instances first, then each view with the NavigationScreen found
 * through it. The lists must be filled before Awake, since later changes to them are not
 * registered.
 */
using LUMO.Library.Navigation;
using Platform.Core;

namespace LUMO.Library.IoC;

/// <summary>The app's one registrar: puts the scene's listed components and views into the container and empties it when it goes.</summary>
public class Controller : Component
{
    private List<Component> _instances = new();
    private List<Component> _navigationViews = new();

    public List<Component> Instances { get => _instances; set => _instances = value ?? new List<Component>(); }
    public List<Component> NavigationViews { get => _navigationViews; set => _navigationViews = value ?? new List<Component>(); }

    protected override void Awake()
    {
        foreach (var instance in _instances)
            if (instance != null) Container.RegisterInstance(instance);
        foreach (var view in _navigationViews)
        {
            if (view == null) continue;
            // A throw here leaves the earlier registrations in place and the remaining views
            // unregistered.
            var screen = view.GetComponent<NavigationScreen>()
                ?? throw new NotImplementedException($"View {view.GetType().Name} on {view.Name} has no NavigationScreen.");
            Container.RegisterInstanceForNavigation(view, screen);
        }
    }

    /// <summary>
    /// Empties the whole container, including entries that other code registered.
    /// </summary>
    protected override void OnDestroy() => Container.Reset();
}
