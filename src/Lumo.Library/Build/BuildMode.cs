namespace LUMO.Library.Build;

/// <summary>The library's build modes; which one a build runs in selects server branches and log levels.</summary>
public enum BuildMode
{
    RELEASE = 0,
    DEVELOPMENT = 1,
    TEST = 2,
    PREVIEW = 3,
    DEBUG = 4,
    IAP = 5,
}
