/*
 * Holds the data of one book file in plain, mutable public fields. Each shorter constructor passes
 * its arguments to the next longer one, filling the rest with empty strings and zero vectors, so
 * the assignments happen only in the longest. That one also derives the file name from the source
 * path through ContentJSONParser. Fields that no constructor takes, such as the zip folders and
 * the 3D placement, keep their initial values until set directly.
 */
using System.Numerics;

namespace LUMO.Readlet;

/// <summary>
/// The older per-file record of a book. Nothing fills it today; the shelf's look-ups of book data
/// still read it and find nothing.
/// </summary>
public class FileInfo
{
    public const string RES_TYPE_AUDIO = "audio";
    public const string RES_TYPE_VIDEO = "video";
    public const string RES_TYPE_PREVIEWIMAGE = "previewImage";
    public const string RES_TYPE_OBJECT3D = "3d";

    public string fileType = "";
    public string fileName = "";
    public string sourcePath = "";
    public string localPath = "";
    public string version = "";
    public string resourceType = "";
    public string resourceTitle = "";
    public string category = "";
    public int resourceIndex;
    public string id = "";
    public string issueID = "";
    public Vector2 position;
    public Vector2 dimension;
    public BackgroundPlaneInfo? backgroundPlaneInfo;
    public bool unpublished;
    public string additionalDataJsonString = "";
    /// <summary>
    /// Not derived from the name: a record built with a source path ending in ".zip" still holds
    /// false here until this is set.
    /// </summary>
    public bool isZipFile;
    public string zipTargetFolder = "";
    public string zipExtractFolder = "";
    public bool combine;
    public Vector3 position3D = Vector3.Zero;
    public Vector3 rotation3D = Vector3.Zero;
    /// <summary>
    /// One is the neutral scale; zero would collapse an object whose scale is never set.
    /// </summary>
    public Vector3 scale3D = Vector3.One;

    public FileInfo(string fileType, string sourcePath, string localPath, string version)
        : this(fileType, sourcePath, localPath, version, "", "")
    {
    }

    public FileInfo(string fileType, string sourcePath, string localPath, string version, string resourceType, string resourceTitle)
        : this(fileType, sourcePath, localPath, version, resourceType, resourceTitle, "", "", "")
    {
    }

    public FileInfo(string fileType, string sourcePath, string localPath, string version, string resourceType, string resourceTitle,
        string id, string issueID, string category)
        : this(fileType, sourcePath, localPath, version, resourceType, resourceTitle, id, issueID, category, Vector2.Zero, Vector2.Zero)
    {
    }

    public FileInfo(string fileType, string sourcePath, string localPath, string version, string resourceType, string resourceTitle,
        string id, string issueID, string category, Vector2 position, Vector2 dimension)
    {
        this.fileType = fileType;
        this.sourcePath = sourcePath;
        this.localPath = localPath;
        this.version = version;
        this.resourceType = resourceType;
        this.resourceTitle = resourceTitle;
        this.id = id;
        this.issueID = issueID;
        this.category = category;
        this.position = position;
        this.dimension = dimension;
        // Cut once, after the last "/": "books/7/a.mp3" gives "a.mp3", and a path ending in "/"
        // gives "". Assigning sourcePath later leaves this name unchanged, and a null path throws
        // here.
        fileName = ContentJSONParser.GetFileNameFromPath(sourcePath);
    }
}
