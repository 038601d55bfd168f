using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;

namespace Readlet.Bench;

/// <summary>One book update through the update engine on a headless host, with its outcome; the caller steps the frames.</summary>
internal sealed class BookUpdateRun
{
    private BookUpdateRun(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public bool Finished { get; private set; }
    /// <summary>The failure text of the update, or none while it runs or once it finished.</summary>
    public string? Failure { get; private set; }
    public bool Ended => Finished || Failure != null;

    /// <summary>Starts the update of book <paramref name="bookId"/> from the server at <paramref name="serverBase"/> into its folder.</summary>
    public static BookUpdateRun Start(HeadlessHost host, string serverBase, string bookId)
    {
        var run = new BookUpdateRun(new SceneObject("Update"));
        var controller = run.Owner.AddComponent<ContentUpdateController>();
        host.Add(run.Owner);
        controller.SetServerAddress(serverBase);
        controller.issueId = bookId;
        controller.SetDownloadSavePath(ContentManager.GetIssuePath(bookId));
        controller.updateFinishedEvent.AddListener(() => run.Finished = true);
        void Fail(UpdateErrorInfo e) => run.Failure = e.message;
        controller.loadingResourceErrorEvent.AddListener(Fail);
        controller.savingResourceErrorEvent.AddListener(Fail);
        controller.loadingMetaDataErrorEvent.AddListener(Fail);
        controller.loadedMetaDataInvalidEvent.AddListener(() => run.Failure = "invalid catalogue");
        controller.MakeUpdate();
        return run;
    }
}
