using Platform.Audio;

namespace Platform.Hosting;

public sealed partial class Engine
{
    /// <summary>The sound mix and where it goes.</summary>
    public AudioSystem Audio { get; } = new();
}
