/*
 * Checks how a ListView keeps its item objects in step with an observable collection, and how view
 * models notify their attached views. The List helper builds a running list over a source
 * collection; tests then change the source, the list or the child order and compare the children
 * on screen with the expected titles. Changes of the source reach the children at once, while
 * removed objects are destroyed only when the host runs a frame, which is why some tests step
 * before checking IsDestroyed. The nested view models, views and collection make notifications
 * observable or provoke the refusals.
 */
using System.Collections.ObjectModel;
using LUMO.Library.MVVM;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;

namespace Lumo.Library.Tests.MVVM;

public sealed class ListViewTests : IDisposable
{
    /// <summary>
    /// Its setter goes through SetProperty, which tells the attached views even if the value is
    /// equal to the old one.
    /// </summary>
    private sealed class ItemViewModel(string title) : ViewModelBase
    {
        private string _title = title;

        public string Title
        {
            get => _title;
            set => SetProperty(ref _title, value);
        }
    }

    /// <summary>
    /// Adds the title to Shown at each update, including the one caused by attaching, so the list
    /// is a record of notifications and not just the current state.
    /// </summary>
    private sealed class ItemView : ViewBase<ItemViewModel>
    {
        public List<string> Shown { get; } = new();
        /// <summary>
        /// When set, the view detaches the model's second attached view (index 1) in the middle of
        /// a notification. It stays null in the other tests.
        /// </summary>
        public ViewModelBase? DetachOnUpdate;

        protected override void ViewModelUpdated()
        {
            Shown.Add(ViewModel!.Title);
            if (DetachOnUpdate != null)
                DetachOnUpdate.DetachView(DetachOnUpdate.GetAttachedView(1)!);
        }
    }

    /// <summary>
    /// A view for a different view model type, which lets the filter test place a child that does
    /// not match the item template.
    /// </summary>
    private sealed class OtherView : ViewBase<ListViewModel>
    {
        protected override void ViewModelUpdated()
        {
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private static readonly Prefab Template = new("Item", () =>
    {
        var item = new SceneObject("Item");
        item.AddComponent<ItemView>();
        return item;
    });

    /// <summary>
    /// The template and the renaming switch are set before the view model, so they already apply to
    /// the first items. One frame runs before the list is handed out. Without titles the source and
    /// the list are empty.
    /// </summary>
    private (ListView list, ObservableCollection<ViewModelBase> source) List(params string[] titles)
    {
        var source = new ObservableCollection<ViewModelBase>(titles.Select(t => new ItemViewModel(t)));
        var owner = new SceneObject("List");
        var list = owner.AddComponent<ListView>();
        list.ItemTemplate = Template;
        list.RenameItems = true;
        list.SetUpViewModel(new ListViewModel { ItemsSource = source });
        _host.Add(owner);
        _host.Step();
        return (list, source);
    }

    /// <summary>
    /// Reads the titles from the child order on screen, not from GetItems, so tests that compare
    /// both prove that the two agree.
    /// </summary>
    private static List<string> Shown(ListView list) =>
        list.Owner.Children.Select(c => ((ItemViewModel)c.GetComponent<ItemView>()!.ViewModel!).Title).ToList();

    [Fact]
    public void The_list_shows_its_source_in_order_and_names_items_by_position()
    {
        var (list, _) = List("a", "b", "c");

        Assert.Equal(["a", "b", "c"], Shown(list));
        Assert.Equal(["Item1", "Item2", "Item3"], list.Owner.Children.Select(c => c.Name));
        Assert.Equal(list.Owner.Children, list.GetItems());
    }

    /// <summary>
    /// Traced through: a,b,c becomes a,new,b,c, then new,b,c, then replaced,b,c, and the move from
    /// 0 to 2 gives b,c,replaced. A removed item is renamed at once but lives until the next frame,
    /// so its name marks it in between.
    /// </summary>
    [Fact]
    public void Adds_removes_replacements_and_moves_of_the_source_reach_the_item_views()
    {
        var (list, source) = List("a", "b", "c");
        var firstView = list.GetItem(0);

        source.Insert(1, new ItemViewModel("new"));
        Assert.Equal(["a", "new", "b", "c"], Shown(list));
        source.RemoveAt(0);
        Assert.EndsWith(" (will be destroyed)", firstView.Name);
        source[0] = new ItemViewModel("replaced");
        source.Move(0, 2);

        Assert.Equal(["b", "c", "replaced"], Shown(list));
        Assert.Equal(list.Owner.Children, list.GetItems());
        _host.Step();
        Assert.True(firstView.IsDestroyed);
    }

    /// <summary>
    /// Clearing takes the children out of the container at once, while the old objects are
    /// destroyed in the following frame. The list must accept a new source between the two.
    /// </summary>
    [Fact]
    public void Clearing_the_source_destroys_every_item_view_and_replacing_it_rebuilds_the_list()
    {
        var (list, source) = List("a", "b");
        var old = list.GetItems();

        source.Clear();
        Assert.Empty(list.Owner.Children);
        Assert.Equal(0, list.GetItemCount());
        list.ItemsSource = new ObservableCollection<ViewModelBase> { new ItemViewModel("x") };

        Assert.Equal(["x"], Shown(list));
        _host.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>
    /// The second view is attached by hand and does not belong to the list. Both record "a" on
    /// attaching and "a" again from the setter, although the title did not change.
    /// </summary>
    [Fact]
    public void Setting_a_property_notifies_every_view_even_with_an_unchanged_value()
    {
        var (list, source) = List("a");
        var view = list.GetItem(0).GetComponent<ItemView>()!;
        var second = new SceneObject("Second").AddComponent<ItemView>();
        second.ViewModel = (ItemViewModel)source[0];

        ((ItemViewModel)source[0]).Title = "a";

        Assert.Equal(["a", "a"], view.Shown);
        Assert.Equal(["a", "a"], second.Shown);
    }

    /// <summary>
    /// Setting "u" notifies the first view, which detaches the second during the loop. The second
    /// therefore keeps only the "t" it recorded on attaching; a loop over a stale copy would still
    /// tell it.
    /// </summary>
    [Fact]
    public void A_view_detached_during_a_notification_is_not_told()
    {
        var model = new ItemViewModel("t");
        var first = new SceneObject("1").AddComponent<ItemView>();
        var second = new SceneObject("2").AddComponent<ItemView>();
        first.ViewModel = model;
        second.ViewModel = model;
        first.DetachOnUpdate = model;

        model.Title = "u";

        Assert.Equal(["t", "u"], first.Shown);
        Assert.Equal(["t"], second.Shown);
    }

    /// <summary>
    /// Three refusals: a view model of the wrong type, a null view model, and a template without a
    /// view to take the model. In the last case the object made from the template must not remain
    /// as a child.
    /// </summary>
    [Fact]
    public void Misuse_fails_and_leaves_the_list_as_it_was()
    {
        var (list, source) = List("a");

        Assert.Throws<ArgumentException>(() => list.GetItem(0).GetComponent<ItemView>()!.IViewModel = new ListViewModel());
        Assert.Throws<ArgumentNullException>(() => list.AddItem(null, 0));
        list.ItemTemplate = new Prefab("Bare", () => new SceneObject("Bare"));
        var error = Assert.Throws<InvalidOperationException>(() => list.AddItem(new ItemViewModel("b"), -1));
        Assert.Contains("Cannot assign a view model!", error.Message);
        Assert.Equal(["a"], Shown(list));
        Assert.Single(list.Owner.Children);
    }

    /// <summary>
    /// Writes to the protected Items list, which raises no events, and then reports both additions
    /// in a single event. The start index is Count - 2, so 0 for a collection that was empty.
    /// </summary>
    private sealed class BatchCollection : ObservableCollection<ViewModelBase>
    {
        public void AddTwo(ViewModelBase first, ViewModelBase second)
        {
            Items.Add(first);
            Items.Add(second);
            OnCollectionChanged(new System.Collections.Specialized.NotifyCollectionChangedEventArgs(
                System.Collections.Specialized.NotifyCollectionChangedAction.Add, new List<ViewModelBase> { first, second }, Count - 2));
        }
    }

    /// <summary>
    /// The list handles the event synchronously, so its exception comes out of AddTwo itself, and
    /// neither of the two items gets a view.
    /// </summary>
    [Fact]
    public void A_collection_that_reports_several_added_items_at_once_is_refused()
    {
        var (list, _) = List();
        var batch = new BatchCollection();
        list.ItemsSource = batch;

        var error = Assert.Throws<NotSupportedException>(() => batch.AddTwo(new ItemViewModel("1"), new ItemViewModel("2")));

        Assert.Equal("More than one added item at a time is not yet supported.", error.Message);
        Assert.Empty(list.Owner.Children);
    }

    /// <summary>
    /// Replacing the view model logs an error but still takes effect: the new item appears, and in
    /// the container set by SetListTransform, not under the list's own object.
    /// </summary>
    [Fact]
    public void Replacing_the_list_view_model_is_reported_and_items_move_with_their_container()
    {
        var (list, _) = List("a", "b");
        var other = new SceneObject("Other");
        _host.Add(other);

        list.SetListTransform(other);
        Assert.Equal(2, other.Children.Count);
        list.ViewModel = new ListViewModel { ItemsSource = [new ItemViewModel("z")] };

        Assert.Contains("Don't replace the ViewModel on a ListView. Set the ItemsSource property instead.", _log.Lines(LogLevel.Error));
        Assert.Equal(["z"], other.Children.Select(c => ((ItemViewModel)c.GetComponent<ItemView>()!.ViewModel!).Title));
    }

    /// <summary>
    /// Here the flow is reversed: the children are reordered first, and the sort carries their
    /// order into the source. Moving "c" to the front gives c,a,b, and the list's own item order
    /// has to follow.
    /// </summary>
    [Fact]
    public void Items_moved_on_screen_reorder_the_source()
    {
        var (list, source) = List("a", "b", "c");

        list.GetItem(2).SetSiblingIndex(0);
        list.SortViewModelsAsVisible<ItemView>();

        Assert.Equal(["c", "a", "b"], source.Select(vm => ((ItemViewModel)vm).Title));
        Assert.Equal(list.Owner.Children, list.GetItems());
    }

    /// <summary>
    /// The filter object carries an ItemView, so a rebuild replaces only children with that kind of
    /// view. The header survives in first place, and the new item is named Item2 because names
    /// count sibling positions, the header included.
    /// </summary>
    [Fact]
    public void A_filter_keeps_children_of_another_view_kind_out_of_a_rebuild()
    {
        var (list, _) = List("a");
        var header = new SceneObject("Header");
        header.AddComponent<OtherView>();
        header.SetParent(list.Owner);
        header.SetAsFirstSibling();
        var filter = new SceneObject("Filter");
        filter.AddComponent<ItemView>();
        list.FilterByTemplate = filter;

        list.ItemsSource = [new ItemViewModel("b")];

        Assert.Equal(["Header", "Item2"], list.Owner.Children.Select(c => c.Name));
    }
}
