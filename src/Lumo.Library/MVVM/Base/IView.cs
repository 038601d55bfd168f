namespace LUMO.Library.MVVM;

/// <summary>A UI component bound to one view model that refreshes itself when told.</summary>
public interface IView
{
    /// <summary>The bound view model.</summary>
    ViewModelBase? IViewModel { get; set; }

    void ViewModelUpdated(string propertyName);
}
