using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Collections;
using System.Globalization;
using Platform.Core;
using Platform.Logging;
using Platform.Scenes;

namespace LUMO.Library.MVVM;

/// <summary>
/// Mirrors its view model's observable collection as item views made from <see cref="ItemTemplate"/>
/// under the list container, adding, removing, replacing and moving them as the collection changes.
/// </summary>
public class ListView : ViewBase<ListViewModel>, IEnumerable<SceneObject>
{
    private const string DestroyedSuffix = " (will be destroyed)";

    public Prefab? ItemTemplate;
    private SceneObject? _listTransform;
    private SceneObject? _filterByTemplate;
    private bool _renameItems;
    private bool _autoRebuildLayout;
    private readonly List<SceneObject> _itemCache = new();
    private ListViewModel? _listening;

    /// <summary>Scene set-up: the parent of the item views (the list view's own object when not set).</summary>
    public SceneObject? ListTransform { get => _listTransform; set => _listTransform = value; }

    /// <summary>Scene set-up: when set, only children whose view is of this object's view kind count as items when the list is rebuilt.</summary>
    public SceneObject? FilterByTemplate { get => _filterByTemplate; set => _filterByTemplate = value; }

    /// <summary>Scene set-up: name each new item after its 1-based position.</summary>
    public bool RenameItems { get => _renameItems; set => _renameItems = value; }

    /// <summary>Scene set-up: lay the list out again at once after the items source is replaced.</summary>
    public bool AutoRebuildLayout { get => _autoRebuildLayout; set => _autoRebuildLayout = value; }

    public override ListViewModel? ViewModel
    {
        get => base.ViewModel;
        set
        {
            var old = base.ViewModel;
            base.ViewModel = value;
            if (old != null && !ReferenceEquals(old, value))
            {
                Log.Error("Don't replace the ViewModel on a ListView. Set the ItemsSource property instead.");
                if (_listening != null)
                    Listen(value);
            }
        }
    }

    /// <summary>The view model's items source; setting it lays the list out again when <see cref="AutoRebuildLayout"/> is set.</summary>
    public ObservableCollection<ViewModelBase>? ItemsSource
    {
        get => ViewModel?.ItemsSource;
        set
        {
            if (ViewModel == null)
                throw new InvalidOperationException("The list view has no view model to hold the items source.");
            ViewModel.ItemsSource = value;
            if (_autoRebuildLayout)
                Container.Transform.MarkLayoutDirty();
        }
    }

    private SceneObject Container => _listTransform ?? Owner;

    protected override void Awake() => _listTransform ??= Owner;

    protected override void Start()
    {
        base.Start();
        Listen(ViewModel);
    }

    protected override void OnDestroy()
    {
        Listen(null);
        if (ViewModel != null)
            ViewModel.ItemsSource = null;
        base.OnDestroy();
    }

    protected override void ViewModelUpdated()
    {
        var container = Container;
        for (var i = container.Children.Count - 1; i >= 0; i--)
            RemoveItem(container.Children[i]);
        if (ViewModel?.ItemsSource is { } source)
            foreach (var viewModel in source)
                if (viewModel != null)
                    AddItem(viewModel, -1);
    }

    public int GetItemCount() => _itemCache.Count;

    /// <summary>A copy of the item views in collection order.</summary>
    public List<SceneObject> GetItems() => [.. _itemCache];

    public SceneObject GetItem(int index) => _itemCache[index];

    public IEnumerator<SceneObject> GetEnumerator() => _itemCache.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Makes an item view for <paramref name="viewModel"/> at child position <paramref name="siblingIndex"/> (at the end when negative).</summary>
    /// <exception cref="ArgumentNullException">No view model.</exception>
    /// <exception cref="InvalidOperationException">No template, or a template without a view.</exception>
    public SceneObject AddItem(ViewModelBase? viewModel, int siblingIndex)
    {
        if (viewModel == null)
            throw new ArgumentNullException(nameof(viewModel), $"An item of type {nameof(ViewModelBase)} could not be cast to ViewModelBase!");
        var template = ItemTemplate ?? throw new InvalidOperationException("The list view has no item template.");
        var container = Container;
        var item = template.Instantiate(container);
        if (item.GetComponent<View>() is not { } view)
        {
            item.SetParent(null);
            item.DestroyImmediate();
            throw new InvalidOperationException($"Cannot assign a view model! The item template {template.Name} has no {nameof(View)}.");
        }
        if (siblingIndex >= 0)
            item.SetSiblingIndex(siblingIndex);
        if (_renameItems)
            item.Name = template.Name + (item.GetSiblingIndex() + 1).ToString(CultureInfo.InvariantCulture);
        view.IViewModel = viewModel;
        if (siblingIndex < 0 || siblingIndex >= _itemCache.Count)
            _itemCache.Add(item);
        else
            _itemCache.Insert(siblingIndex, item);
        return item;
    }

    public void RemoveItem(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_filterByTemplate?.GetComponent<View>() is { } filter
            && !item.GetComponents<View>().Any(v => v.GetType() == filter.GetType()))
            return;
        _itemCache.Remove(item);
        item.SetActive(false);
        item.Name += DestroyedSuffix;
        item.SetParent(null);
        item.Destroy();
    }

    public void MoveItem(int oldIndex, int newIndex)
    {
        var item = _itemCache[oldIndex];
        item.SetSiblingIndex(newIndex);
        _itemCache.RemoveAt(oldIndex);
        _itemCache.Insert(newIndex, item);
    }

    /// <summary>Moves every item under <paramref name="newListTransform"/>, in order, and keeps it as the container.</summary>
    public void SetListTransform(SceneObject newListTransform)
    {
        ArgumentNullException.ThrowIfNull(newListTransform);
        var old = Container;
        if (old == newListTransform)
            return;
        foreach (var child in old.Children.ToArray())
            child.SetParent(newListTransform);
        _listTransform = newListTransform;
    }

    /// <summary>Orders the items source as the views of kind <typeparamref name="TView"/> are shown now (after they were moved on screen).</summary>
    public void SortViewModelsAsVisible<TView>() where TView : View
    {
        if (ViewModel?.ItemsSource is not { } source)
            return;
        var shown = Container.Children
            .Select(c => c.GetComponent<TView>()?.IViewModel)
            .Where(vm => vm != null)
            .ToList();
        var sorted = source.OrderBy(vm => shown.IndexOf(vm) is var i && i < 0 ? int.MaxValue : i).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var current = source.IndexOf(sorted[i]);
            if (current != i)
                source.Move(current, i);
        }
    }

    private void Listen(ListViewModel? viewModel)
    {
        if (_listening != null)
            _listening.CollectionChanged -= OnCollectionChanged;
        _listening = viewModel;
        if (viewModel != null)
        {
            viewModel.CollectionChanged -= OnCollectionChanged;
            viewModel.CollectionChanged += OnCollectionChanged;
        }
    }

    private void OnCollectionChanged(object? sender, NotifyCollectionChangedEventArgs e)
    {
        switch (e.Action)
        {
            case NotifyCollectionChangedAction.Add:
                if (e.NewItems!.Count > 1)
                    throw new NotSupportedException("More than one added item at a time is not yet supported.");
                try
                {
                    AddItem(e.NewItems[0] as ViewModelBase, e.NewStartingIndex);
                }
                catch (ArgumentNullException error)
                {
                    Log.Warning(error.Message);
                }
                break;
            case NotifyCollectionChangedAction.Remove:
                if (e.OldItems!.Count > 1)
                    throw new NotSupportedException("More than one removed item at a time is not yet supported.");
                RemoveItem(_itemCache[e.OldStartingIndex]);
                break;
            case NotifyCollectionChangedAction.Replace:
                _itemCache[e.OldStartingIndex].GetComponent<View>()!.IViewModel = e.NewItems![0] as ViewModelBase;
                break;
            case NotifyCollectionChangedAction.Move:
                if (e.OldItems!.Count > 1)
                    throw new NotSupportedException("More than one moved item at a time is not yet supported.");
                MoveItem(e.OldStartingIndex, e.NewStartingIndex);
                break;
            case NotifyCollectionChangedAction.Reset:
                foreach (var item in _itemCache.ToArray())
                {
                    item.SetActive(false);
                    item.SetParent(null);
                    item.Destroy();
                }
                _itemCache.Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(e), string.Format(CultureInfo.InvariantCulture, "Unhandled value of {0}.", e.Action));
        }
    }
}
