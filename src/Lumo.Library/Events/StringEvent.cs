using Platform;

namespace LUMO.Library.Events;

/// <summary>An event whose listeners take one text: activity lines, scene names, subtitle texts.</summary>
public sealed class StringEvent : Event<string>
{
}
