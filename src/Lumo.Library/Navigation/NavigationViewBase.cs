using LUMO.Library.IoC;
using LUMO.Library.MVVM;

namespace LUMO.Library.Navigation;

/// <summary>
/// Base of a view on a navigation screen: goes back when the back button is pressed, and may
/// override the navigation notifications, which do nothing here.
/// </summary>
public abstract class NavigationViewBase<TViewModel> : ViewBase<TViewModel>, INavigationAware, IBackButtonAware
    where TViewModel : ViewModelBase
{
    private NavigationController? _navigationController;

    public NavigationController? NavigationController { get => _navigationController; set => _navigationController = value; }

    public virtual void OnBackPressed()
    {
        var controller = _navigationController ?? Container.Resolve<NavigationController>();
        controller?.NavigateBack(null, true);
    }

    public virtual void OnNavigatedTo(NavigationParameters parameters) { }
    public virtual void OnNavigatedToComplete(NavigationParameters? parameters) { }
    public virtual void OnNavigatedFrom(NavigationParameters parameters) { }
    public virtual void OnNavigatedFromComplete(NavigationParameters? parameters) { }
}
