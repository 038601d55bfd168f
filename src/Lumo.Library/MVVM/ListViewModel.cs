using System.Collections.ObjectModel;
using System.Collections.Specialized;

namespace LUMO.Library.MVVM;

/// <summary>The view model of a <see cref="ListView"/>: an observable collection of item view models whose changes it passes on.</summary>
public class ListViewModel : ViewModelBase
{
    private ObservableCollection<ViewModelBase>? _itemsSource;

    /// <summary>Every change notification of the items source, with the same sender and content.</summary>
    public event NotifyCollectionChangedEventHandler? CollectionChanged;

    public ObservableCollection<ViewModelBase>? ItemsSource
    {
        get => _itemsSource;
        set
        {
            if (_itemsSource != null)
                _itemsSource.CollectionChanged -= OnItemsChanged;
            SetProperty(ref _itemsSource, value, nameof(ItemsSource));
            if (_itemsSource != null)
                _itemsSource.CollectionChanged += OnItemsChanged;
        }
    }

    private void OnItemsChanged(object? sender, NotifyCollectionChangedEventArgs e) => CollectionChanged?.Invoke(sender, e);
}
