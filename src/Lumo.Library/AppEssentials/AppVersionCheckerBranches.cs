using Platform.Core;


namespace LUMO.Library.AppVersionChecker;

/// <summary>The branch of each build mode, beside the <see cref="AppVersionChecker"/> on the same object; at most one entry per mode.</summary>
public sealed class AppVersionCheckerBranches : Component
{
    private List<BranchInfo> _branchInfos = new();

    public List<BranchInfo> BranchInfos { get => _branchInfos; set => _branchInfos = value ?? new(); }
}
