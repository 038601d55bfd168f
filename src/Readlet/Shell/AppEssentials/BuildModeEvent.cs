using Platform.Core;


namespace LUMO.AppEssentials;

/// <summary>An event whose listeners receive the new build mode.</summary>
public sealed class BuildModeEvent : Event<BuildMode>
{
}
