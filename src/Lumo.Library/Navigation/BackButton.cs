using LUMO.Library.IoC;
using Platform.Core;

namespace LUMO.Library.Navigation;

/// <summary>Hands a press of the back button to the current screen, which hands it to its back-aware components.</summary>
public class BackButton : Component
{
    private NavigationController? _navigationController;

    public NavigationController? NavigationController { get => _navigationController; set => _navigationController = value; }

    public void OnBackButtonClicked()
    {
        _navigationController ??= Container.Resolve<NavigationController>();
        _navigationController?.CurrentScreen?.OnBackPressed();
    }
}
