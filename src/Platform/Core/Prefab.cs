namespace Platform.Core;

/// <summary>
/// A named builder of an object graph (a template of the scene set-up). <see cref="Instantiate"/>
/// builds a fresh copy detached, then places it, so that its components wake with their wiring done.
/// </summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> _build;

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var obj = _build();
        if (parent != null) obj.SetParent(parent);
        return obj;
    }

    /// <summary>Builds a copy and fetches its component of type T.</summary>
    public T Instantiate<T>(SceneObject? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Prefab {Name} has no {typeof(T).Name}.");
}
