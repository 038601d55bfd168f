using System.Globalization;
using Platform.Core;
using Platform.Imaging;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// One book on the shelf: its cover and title, the new-book mark, the buttons that fit its state
/// and the progress bar. It owns its book's download (CoverSelector.Download.cs).
/// </summary>
public partial class CoverSelector : Component
{
    public enum State
    {
        DownloadAvailable = 0,
        Downloading = 1,
        LocalAvailable = 2,
        Undefined = 3,
    }

    public delegate void OnClickHandler(CoverSelector buttonIssue);
    public delegate void OnClickButtonBookAbout(CoverSelector buttonIssue);
    public delegate void OnClickButtonBookDelete(CoverSelector buttonIssue);

    /// <summary>Prefix of the stored setting that tells whether the reader has tapped a book yet.</summary>
    public const string SettingsIsNewPrefix = "IsNewIssue_";
    /// <summary>Alpha of a cover whose book is not on the device.</summary>
    public const float UnavailableAlpha = 0.2f;

    public State currentState = State.Undefined;
    public OnClickHandler? onClickHandler;
    public OnClickButtonBookAbout? onClickButtonBookAbout;
    public OnClickButtonBookDelete? onClickButtonBookDelete;
    public CoverResource? resourceCover;
    public Image? cover;
    public Label? title;
    public Slider? progressBar;
    public FadeGroup? fadeGroup;
    public SceneObject? imageIconNewGO;
    public SceneObject? buttonDownloadGO;
    public SceneObject? buttonDownloadCancelGO;
    public SceneObject? buttonInfoGO;
    public SceneObject? buttonDeleteGO;
    public SceneObject? progressBarGO;
    public ContentUpdateController? updateController;

    // The template's picture, shown again when a cover's own picture cannot be decoded. Kept
    // before the first picture of the cover's own replaces it (a new cover wakes only once placed).
    private Sprite? _templateSprite;
    private bool _templateKept;
    // The picture decoded for this cover; it is freed when replaced or when the cover goes.
    private Texture2D? _ownTexture;
    // Which stored file the picture came from, so a refresh need not decode an unchanged file again.
    private (string Path, long Length, DateTime Written)? _pictureSource;

    public State CurrentState => currentState;
    public int IssueId => resourceCover?.issueId ?? -1;
    public int DownloadSizeInKB => resourceCover?.contentDownloadSizeKB ?? 0;
    public float DownloadSizeInMB => ToMB(DownloadSizeInKB);
    public string SettingsIsNewId => SettingsIsNewPrefix + IssueId.ToString(CultureInfo.InvariantCulture);
    internal string IssueIdText => IssueId.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        onClickHandler = null;
        onClickButtonBookAbout = null;
        onClickButtonBookDelete = null;
        FreeOwnTexture();
        if (updateController != null) RemoveController();
    }

    public void SetState(State state)
    {
        currentState = state;
        if (state != State.LocalAvailable) ShowUpdateMark(false);
        switch (state)
        {
            case State.DownloadAvailable:
                IsIncomplete = false;
                imageIconNewGO?.SetActive(Prefs.GetString(SettingsIsNewId, "True") == "True");
                ShowControls(download: true, cancel: false, info: false, delete: false, progress: false);
                SetCoverAlpha(UnavailableAlpha);
                break;
            case State.Downloading:
                IsIncomplete = false;
                imageIconNewGO?.SetActive(false);
                ShowControls(download: false, cancel: true, info: false, delete: false, progress: true);
                SetCoverAlpha(UnavailableAlpha);
                progressBar?.SetValueWithoutNotify(0f);
                DownloadContent();
                break;
            case State.LocalAvailable:
                imageIconNewGO?.SetActive(false);
                ShowControls(download: false, cancel: false, info: true, delete: true, progress: false);
                SetCoverAlpha(1f);
                MarkIfIncomplete();
                break;
        }
    }

    /// <summary>Shows the whole texture as the cover; with none the cover keeps its picture.</summary>
    public void SetCoverTexture(Texture2D? texture2D)
    {
        if (texture2D == null || cover == null) return;
        KeepTemplatePicture();
        if (texture2D != _ownTexture) FreeOwnTexture();
        _ownTexture = texture2D;
        cover.Sprite = Sprite.Create(texture2D, new System.Drawing.RectangleF(0, 0, texture2D.width, texture2D.height),
            new System.Numerics.Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>Whether the cover shows the picture of this stored file as it is now.</summary>
    internal bool ShowsPictureOf(string path, System.IO.FileInfo file) =>
        _ownTexture != null && _pictureSource == (path, file.Length, file.LastWriteTimeUtc);

    /// <summary>Notes the stored file the cover's picture was decoded from.</summary>
    internal void NotePictureSource(string path, System.IO.FileInfo file) =>
        _pictureSource = (path, file.Length, file.LastWriteTimeUtc);

    /// <summary>Back to the template's picture, for a cover whose own picture is broken.</summary>
    public void ShowTemplatePicture()
    {
        if (cover == null) return;
        KeepTemplatePicture();
        FreeOwnTexture();
        _pictureSource = null;
        cover.Sprite = _templateSprite;
    }

    public void SetTitle(string text)
    {
        if (title != null) title.Text = text;
    }

    public string GetTitle() => title?.Text ?? "";

    public bool LocalIssueDataExists()
    {
        if (IssueId < 0) return false;
        return Directory.Exists(ContentManager.GetIssuePath(IssueIdText)) && ContentManager.LocalContentIssueDataExists(IssueIdText);
    }

    public void OnClick()
    {
        Prefs.SetString(SettingsIsNewId, "False");
        imageIconNewGO?.SetActive(false);
        onClickHandler?.Invoke(this);
    }

    public void OnClickAbout() => onClickButtonBookAbout?.Invoke(this);

    public void OnClickDelete() => onClickButtonBookDelete?.Invoke(this);

    public void OnRemove() => Prefs.DeleteKey(SettingsIsNewId);

    /// <summary>
    /// A size in KB as the reader is told it, in MB (1 MB = 1000 KB): two decimals below 1 MB (at
    /// least 0.1), one below 10 MB, whole MB rounded up above.
    /// </summary>
    public static float ToMB(int kiloBytes)
    {
        var mb = kiloBytes / 1000f;
        if (mb < 1f)
        {
            var small = MathF.Round(mb * 100f, MidpointRounding.ToEven) / 100f;
            return small == 0f ? 0.1f : small;
        }
        if (mb < 10f) return MathF.Round(mb * 10f, MidpointRounding.ToEven) / 10f;
        return MathF.Ceiling(mb);
    }

    private void ShowControls(bool download, bool cancel, bool info, bool delete, bool progress)
    {
        buttonDownloadGO?.SetActive(download);
        buttonDownloadCancelGO?.SetActive(cancel);
        buttonInfoGO?.SetActive(info);
        buttonDeleteGO?.SetActive(delete);
        progressBarGO?.SetActive(progress);
    }

    private void SetCoverAlpha(float alpha)
    {
        if (cover == null) return;
        cover.Color = cover.Color.WithAlpha(alpha);
    }

    private void KeepTemplatePicture()
    {
        if (_templateKept || cover == null) return;
        _templateSprite = cover.Sprite;
        _templateKept = true;
    }

    private void FreeOwnTexture()
    {
        _ownTexture?.Destroy();
        _ownTexture = null;
    }
}
