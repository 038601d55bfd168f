using Platform;

namespace LUMO.Library;

/// <summary>An event whose listeners take one string (a scene name, a URI, a subtitle text). Main thread.</summary>
public class StringEvent : Event<string>
{
}
