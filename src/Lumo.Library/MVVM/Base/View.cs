using Platform.Core;


namespace LUMO.Library.MVVM;

/// <summary>The base every view derives from: a UI component bound to a view model.</summary>
public abstract class View : Component, IView
{
    public abstract ViewModelBase? IViewModel { get; set; }

    public abstract void ViewModelUpdated(string propertyName);
}
