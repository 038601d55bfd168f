using System.Runtime.CompilerServices;

namespace LUMO.Library.MVVM;

/// <summary>The base of every view model: the views attached to it, each told of every property change.</summary>
public class ViewModelBase : IViewModel
{
    private readonly List<IView> _attachedViews = new();

    public void AttachView(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!_attachedViews.Contains(view))
            _attachedViews.Add(view);
    }

    public void DetachView(IView view) => _attachedViews.Remove(view);

    /// <summary>The attached view at <paramref name="index"/> as a <see cref="View"/>, or none when it is not one.</summary>
    public View? GetAttachedView(int index) => _attachedViews[index] as View;

    public int AttachedViewCount => _attachedViews.Count;

    /// <summary>Tells the views attached now, in order; a view detached by an earlier one during the call is not told.</summary>
    public void NotifyViews(string propertyName)
    {
        foreach (var view in _attachedViews.ToArray())
            if (_attachedViews.Contains(view))
                view.ViewModelUpdated(propertyName);
    }

    /// <summary>Stores the value and notifies the views, also when the value did not change.</summary>
    protected void SetProperty<T>(ref T storage, T value, [CallerMemberName] string propertyName = "")
    {
        storage = value;
        NotifyViews(propertyName);
    }
}
