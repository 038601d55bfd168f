using Platform.Core;


namespace LUMO.Readlet;

/// <summary>An event of a <see cref="Loader"/>; listeners receive the loader that raised it.</summary>
public class LoaderEvent : Event<Loader>
{
}
