namespace LUMO.Library.MVVM;

/// <summary>Data that tells its attached views when one of its properties changed.</summary>
public interface IViewModel
{
    void AttachView(IView view);

    void DetachView(IView view);

    void NotifyViews(string propertyName);
}
