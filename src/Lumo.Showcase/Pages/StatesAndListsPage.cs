/*
 * Shows two library parts side by side, a state stack and a list bound to a collection. In the
 * upper half the buttons push, pop or reset states, LoggedState writes each enter and exit into a
 * shared log, and Show prints that log with the current state. In the lower half the buttons
 * change only the collection or a view model; the ListView is left to follow, PoemView writes the
 * row text and ItemStack places the rows.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using LUMO.Library.MVVM;
using LUMO.Library;
using Platform.Core;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// A state stack (a dialog pushed over a screen is entered and left, the screen below left and
/// entered again) and a list view that follows an observable collection of view models.
/// </summary>
public sealed class StatesAndListsPage : IShowcasePage
{
    public int Order => 54;
    public string Title => "Zustände und Listen";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        Text(Row(root, "States title", 12, 30), "Label", "Zustandsstapel", 24, Ink);
        var log = new List<string>();
        var stateText = Text(Row(root, "States", 48, 150), "Label", "", 18, Ink);
        var stack = new StateMachineStack();
        foreach (var name in new[] { "Regal", "Buch", "Dialog" })
            stack.Add(name, new LoggedState(name, log));
        // Call this after a stack operation: the states add to the log but do not refresh the
        // label. It drops the oldest lines until five are left, and shows a dash when the current
        // state name is null or empty.
        void Show()
        {
            while (log.Count > 5) log.RemoveAt(0);
            stateText.Text = $"Aktuell: {(stack.GetCurrentStateName() is { Length: > 0 } n ? n : "–")}\n" + string.Join("\n", log);
        }
        var names = new[] { "Regal", "Buch", "Dialog" };
        // Counts the states pushed and picks the next name, so it must change along with every
        // push, pop and reset. At 2 the next push is "Dialog", at 3 the remainder is 0 and "Regal"
        // comes round again.
        var depth = 0;
        var buttons = Row(root, "State buttons", 204, 52);
        Button(buttons, "Darauflegen", new Vector2(0, 1), new Vector2(160, 52), Vector2.Zero, () =>
        {
            stack.PushState(names[depth % names.Length], null);
            depth++;
            Show();
        });
        Button(buttons, "Wegnehmen", new Vector2(0.5f, 1), new Vector2(160, 52), Vector2.Zero, () =>
        {
            // With nothing pushed the click is ignored, which keeps depth from going negative and
            // giving a negative index into names.
            if (depth == 0) return;
            stack.PopState(null);
            depth--;
            Show();
        }, Ink);
        Button(buttons, "Leeren", new Vector2(1, 1), new Vector2(160, 52), Vector2.Zero, () =>
        {
            stack.ResetStates(null);
            depth = 0;
            Show();
        }, Ink);
        stack.PushState("Regal", null);
        stack.PushState("Buch", null);
        // Matches the two pushes just above, so the first click on "Darauflegen" adds "Dialog".
        depth = 2;
        Show();

        Text(Row(root, "List title", 280, 30), "Label", "Liste zu einer Sammlung", 24, Ink);
        var source = new ObservableCollection<ViewModelBase>(new[] { "Frühling", "Sommer", "Herbst" }.Select(t => new PoemViewModel(t)));
        var listObject = Row(root, "List", 372, 300);
        var list = listObject.AddComponent<ListView>();
        list.ItemTemplate = new Prefab("Poem", () =>
        {
            var item = new SceneObject("Poem");
            // Anchored to the top edge at full width, with the pivot on top as well: ItemStack
            // relies on this when it moves rows down by a negative y.
            item.Transform.AnchorMin = new Vector2(0, 1);
            item.Transform.AnchorMax = new Vector2(1, 1);
            item.Transform.Pivot = new Vector2(0.5f, 1);
            item.Transform.SizeDelta = new Vector2(0, 44);
            Background(item, Card, 10);
            var view = item.AddComponent<PoemView>();
            view.Label = Text(Fill(item, "Title", 14, 0, 14, 0), "Label", "", 20, Ink, TextAlignment.MiddleLeft);
            return item;
        });
        list.RenameItems = true;
        list.SetUpViewModel(new ListViewModel { ItemsSource = source });
        listObject.AddComponent<ItemStack>();

        var more = new[] { "Winter", "Advent", "Neujahr", "Fasching" };
        var added = 0;
        var listButtons = Row(root, "List buttons", 316, 52);
        // New poems go in at the front, and the remainder starts the four titles over after
        // "Fasching".
        Button(listButtons, "Dazu", new Vector2(0, 1), new Vector2(116, 52), Vector2.Zero, () => source.Insert(0, new PoemViewModel(more[added++ % more.Length])));
        Button(listButtons, "Weg", new Vector2(0, 1), new Vector2(116, 52), new Vector2(126, 0), () => { if (source.Count > 0) source.RemoveAt(source.Count - 1); }, Ink);
        // Moves the first poem to the end and the others up one: Frühling, Sommer, Herbst becomes
        // Sommer, Herbst, Frühling. With fewer than two there is nothing to move.
        Button(listButtons, "Tauschen", new Vector2(1, 1), new Vector2(116, 52), new Vector2(-126, 0), () => { if (source.Count > 1) source.Move(0, source.Count - 1); }, Ink);
        Button(listButtons, "Ändern", new Vector2(1, 1), new Vector2(116, 52), Vector2.Zero, () =>
        {
            // Toggles the exclamation mark on the first poem. The collection itself stays as it
            // is, so the row can change only through the view model's SetProperty.
            if (source.Count > 0 && source[0] is PoemViewModel first) first.Title = first.Title.EndsWith('!') ? first.Title.TrimEnd('!') : first.Title + "!";
        }, Ink);
    }

    private sealed class LoggedState(string name, List<string> log) : State
    {
        public override void OnStateEnter(IStateChangeInfo? _params) => log.Add($"{name} betreten");
        public override void OnStateExit(IStateChangeInfo? _params) => log.Add($"{name} verlassen");
    }

    private sealed class PoemViewModel(string title) : ViewModelBase
    {
        private string _title = title;

        public string Title { get => _title; set => SetProperty(ref _title, value); }
    }

    private sealed class PoemView : ViewBase<PoemViewModel>
    {
        public Label Label = null!;

        /// <summary>
        /// The object name is read at this moment; a later rename shows up only when this method
        /// runs again.
        /// </summary>
        protected override void ViewModelUpdated() => Label.Text = $"{ViewModel!.Title}  ({Owner.Name})";
    }

    private sealed class ItemStack : Component
    {
        protected override void LateUpdate()
        {
            // Places the rows from the top in child order at 0, -50, -100 and so on, which leaves
            // 6 units between rows 44 high. Because it is redone on every LateUpdate, inserting,
            // removing and moving need no layout call.
            var y = 0f;
            foreach (var child in Owner.Children)
            {
                child.Transform.AnchoredPosition = new Vector2(0, -y);
                y += 50;
            }
        }
    }
}
