using Platform.Core;


namespace LUMO.Library.Events;

/// <summary>An event whose listeners take one string (a scene name, a URI, a subtitle text, an activity line). Main thread.</summary>
public class StringEvent : Event<string>
{
}
