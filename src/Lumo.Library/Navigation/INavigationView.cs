namespace LUMO.Library.Navigation;

/// <summary>A view that a navigation controller may register with the container for its screen.</summary>
public interface INavigationView
{
}
