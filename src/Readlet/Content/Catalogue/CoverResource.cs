namespace LUMO.Readlet;

/// <summary>A book's cover in the covers catalogue; names the book whose content it stands for.</summary>
public class CoverResource : Resource
{
    /// <summary>The book's id; its decimal text is also the name of the book's folder.</summary>
    public int issueId = -1;

    /// <summary>Size of the whole book content, told to the reader before a download.</summary>
    public int contentDownloadSizeKB;
}
