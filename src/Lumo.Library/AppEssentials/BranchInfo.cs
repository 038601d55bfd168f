using LUMO.Library.Build;

namespace LUMO.Library.AppVersionChecker;

/// <summary>Which branch of the download server a build mode's builds belong to.</summary>
public sealed class BranchInfo
{
    private readonly BuildMode _buildMode;
    private readonly string _branch;

    public BranchInfo(BuildMode buildMode = BuildMode.DEVELOPMENT, string branch = "")
    {
        _buildMode = buildMode;
        _branch = branch ?? "";
    }

    public BuildMode BuildMode => _buildMode;

    public string Branch => _branch;
}
