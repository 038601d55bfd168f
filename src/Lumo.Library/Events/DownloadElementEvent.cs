using LUMO.Library.SmartStreamingLoader;
using Platform.Core;

namespace LUMO.Library.Events;

/// <summary>An event whose listeners take one finished <see cref="DownloadElement"/>. Main thread.</summary>
internal sealed class DownloadElementEvent : Event<DownloadElement>
{
}
