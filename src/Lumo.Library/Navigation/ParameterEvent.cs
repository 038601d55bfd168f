using Platform.Core;


namespace LUMO.Library.Navigation;

/// <summary>An event whose listeners take the parameters of a navigation (none when a panel finished on its own).</summary>
public class ParameterEvent : Event<NavigationParameters?>
{
}
