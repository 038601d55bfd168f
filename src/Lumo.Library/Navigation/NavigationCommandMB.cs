using Platform.Core;
using Platform.InputSystem;


namespace LUMO.Library.Navigation;

/// <summary>A navigation bound to a button in the scene: a target screen with text parameters, animated or not, as root or not.</summary>
public class NavigationCommandMB : Component
{
    private NavigationController? _navigationController;
    private List<StringKvp> _navigationParameters = new();
    private NavigationScreen? _targetScreen;
    private bool _animate = true;
    private bool _setAsRootScreen;

    public NavigationController? NavigationController { get => _navigationController; set => _navigationController = value; }
    public NavigationScreen? TargetScreen { get => _targetScreen; set => _targetScreen = value; }
    public bool Animate { get => _animate; set => _animate = value; }
    public bool SetAsRootScreen { get => _setAsRootScreen; set => _setAsRootScreen = value; }
    public List<StringKvp> ParameterList { get => _navigationParameters; set => _navigationParameters = value ?? new List<StringKvp>(); }

    /// <summary>A fresh bag of the command's pairs, built on every read.</summary>
    public NavigationParameters NavigationParameters
    {
        get
        {
            var parameters = new NavigationParameters();
            foreach (var kvp in _navigationParameters) parameters.Add(kvp.Key, kvp.Value);
            return parameters;
        }
    }

    public void NavigateTo()
    {
        if (_navigationController == null)
            throw new NullReferenceException("NavigationController not linked and defined for NavigationCommandMB " + Owner.Name + "!");
        _navigationController.NavigateTo(this);
    }
}
