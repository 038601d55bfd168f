namespace Platform.Hosting;

/// <summary>The lists the engine keeps its enabled components in: all of them, and those with each per-frame step.</summary>
internal enum FrameStep
{
    Live,
    Update,
    LateUpdate,
    FixedUpdate,
}
