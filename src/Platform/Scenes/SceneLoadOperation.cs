/*
 * Holds the state of one queued load or unload, which SceneManager.Tick counts down and ends
 * through Complete.
 */
namespace Platform.Scenes;

/// <summary>A scene load spread over frames. It waits at 0.9 while activation is not allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, LoadSceneMode mode, int frames)
    {
        SceneName = name;
        Mode = mode;
        // At least one frame, which also keeps the progress division in Tick from dividing by
        // zero.
        FramesLeft = Math.Max(1, frames);
        TotalFrames = FramesLeft;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft { get; set; }
    internal int TotalFrames { get; }
    internal bool IsUnload { get; init; }

    /// <summary>
    /// The state is set before the event, so handlers see a finished operation.
    /// </summary>
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
