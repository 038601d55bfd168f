using Platform.App;
using Platform.Core;


namespace LUMO.Library.DebugUtils;

/// <summary>Removes its whole object from builds that are not development builds, so debugging panels under it exist only there.</summary>
public sealed class EnableForDevelopment : Component
{
    protected override void Awake()
    {
        if (!Application.IsDevelopmentBuild)
            Owner.Destroy();
    }
}
