namespace LUMO.AppEssentials;

/// <summary>Which kind of build the installed app is; it picks the content server paths and the log level.</summary>
public enum BuildMode
{
    DEV = 0,
    TEST = 1,
    PREVIEW = 2,
    RELEASE = 3,
}
