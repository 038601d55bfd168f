namespace LUMO.Readlet;

/// <summary>One file of a resource.</summary>
public class ResourceFile
{
    /// <summary>Display title of the file ("resourceTitle").</summary>
    public string title = "";

    // A large catalogue names tens of thousands of files, and many are never looked at after
    // the parse: the address stays a range of the catalogue's text until first asked for, and the
    // name is cut from it then (and before the address is replaced, so it keeps coming from the
    // address it was read with).
    private string? _fileName;
    private string _filePath = "";
    private string? _pathSource;
    private int _pathStart, _pathLength;
    private bool _pathEscaped;

    /// <summary>The part of the address after the last "/"; plain files are stored under this name.</summary>
    public string fileName
    {
        get => _fileName ??= ContentJSONParser.GetFileNameFromPath(filePath);
        set => _fileName = value ?? "";
    }

    /// <summary>
    /// The download address in a catalogue from the server; the local path (folder + <see cref="fileName"/>)
    /// in a catalogue read back from the device.
    /// </summary>
    public string filePath
    {
        get
        {
            if (_pathSource != null)
            {
                var raw = _pathSource.AsSpan(_pathStart, _pathLength);
                // Backslashes left over after JSON unescaping are dropped, as for catalogue texts.
                _filePath = _pathEscaped ? JsonEscapes.UnescapeAddress(raw) : raw.ToString();
                _pathSource = null;
            }
            return _filePath;
        }
        set
        {
            if (_fileName == null && (_pathSource != null || _filePath.Length > 0))
                _fileName = ContentJSONParser.GetFileNameFromPath(filePath);
            _pathSource = null;
            _filePath = value ?? "";
        }
    }

    /// <summary>The owning resource (a back reference, not an owner).</summary>
    public Resource? resource;

    /// <summary>Points <see cref="filePath"/> at the inside of a JSON string in the catalogue's text; <paramref name="escaped"/>: it holds simple escapes (no \u).</summary>
    internal void SetFilePathRange(string source, int start, int length, bool escaped)
    {
        _pathSource = source;
        _pathStart = start;
        _pathLength = length;
        _pathEscaped = escaped;
    }
}
