namespace LUMO.Library.Navigation;

/// <summary>A component of a screen's object that reacts to the back button while its screen is current.</summary>
public interface IBackButtonAware
{
    void OnBackPressed();
}
