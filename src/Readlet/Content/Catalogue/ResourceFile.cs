namespace LUMO.Readlet;

/// <summary>One file of a resource.</summary>
public class ResourceFile
{
    /// <summary>Display title of the file ("resourceTitle").</summary>
    public string title = "";

    /// <summary>The part of the address after the last "/"; plain files are stored under this name.</summary>
    public string fileName = "";

    /// <summary>
    /// The download address in a catalogue from the server; the local path (folder + <see cref="fileName"/>)
    /// in a catalogue read back from the device.
    /// </summary>
    public string filePath = "";

    /// <summary>The owning resource (a back reference, not an owner).</summary>
    public Resource? resource;
}
