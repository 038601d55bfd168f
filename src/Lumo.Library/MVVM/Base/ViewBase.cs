namespace LUMO.Library.MVVM;

/// <summary>
/// A view of view models of kind <typeparamref name="T"/>. Concrete views refresh themselves in
/// <see cref="ViewModelUpdated()"/>, which runs for every property change.
/// </summary>
public abstract class ViewBase<T> : View where T : ViewModelBase
{
    private T? _viewModel;
    private bool _bindOnStart;

    /// <summary>The bound view model; setting it moves this view from the old one to the new one and refreshes it.</summary>
    public virtual T? ViewModel
    {
        get => _viewModel;
        set
        {
            _bindOnStart = false;
            _viewModel?.DetachView(this);
            _viewModel = value;
            if (value == null)
                return;
            value.AttachView(this);
            ViewModelUpdated("ViewModel");
        }
    }

    /// <exception cref="ArgumentException">The view model is of another kind.</exception>
    public override ViewModelBase? IViewModel
    {
        get => _viewModel;
        set => ViewModel = value switch
        {
            null => null,
            T typed => typed,
            _ => throw new ArgumentException($"A {GetType().Name} shows view models of type {typeof(T).Name}, not {value.GetType().Name}.", nameof(value)),
        };
    }

    /// <summary>Scene set-up, before the object goes live: the view model to bind once before the first frame.</summary>
    public void SetUpViewModel(T? viewModel)
    {
        _viewModel = viewModel;
        _bindOnStart = viewModel != null;
    }

    public sealed override void ViewModelUpdated(string propertyName) => ViewModelUpdated();

    protected abstract void ViewModelUpdated();

    protected override void Start()
    {
        if (!_bindOnStart || _viewModel == null)
            return;
        _bindOnStart = false;
        _viewModel.AttachView(this);
        ViewModelUpdated("ViewModel");
    }

    protected override void OnDestroy() => _viewModel?.DetachView(this);
}
