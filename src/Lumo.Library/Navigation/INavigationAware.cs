namespace LUMO.Library.Navigation;

/// <summary>A component of a screen's object that is told when its screen is navigated to and from, and when the panel has finished.</summary>
public interface INavigationAware
{
    void OnNavigatedTo(NavigationParameters parameters);
    void OnNavigatedToComplete(NavigationParameters? parameters);
    void OnNavigatedFrom(NavigationParameters parameters);
    void OnNavigatedFromComplete(NavigationParameters? parameters);
}
