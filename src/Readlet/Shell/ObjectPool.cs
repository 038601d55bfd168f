using Platform.Core;
using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>
/// The scene's parking place for spare UI objects. Parked objects are hidden children of the
/// pool; a caller takes one back by giving it a new parent. Without a pool in the scene, parking
/// leaves the object where it is and lookups give none.
/// </summary>
public sealed class ObjectPool : Component
{
    public static ObjectPool? instance;

    static ObjectPool() => StaticState.OnReset(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        // Everything parked under the pool is hidden with it.
        Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void AddObject(SceneObject go)
    {
        var pool = instance;
        if (pool == null) return;
        go.SetActive(false);
        go.SetParent(pool.Owner);
        go.SetAsLastSibling();
    }

    /// <summary>The most recently parked object named <paramref name="name"/>, or none.</summary>
    public static SceneObject? GetObjectByName(string name) => FindLast(o => o.Name == name);

    /// <summary>The most recently parked object that carries a component of kind <typeparamref name="T"/>, or none.</summary>
    public static SceneObject? GetObjectByComponentType<T>() where T : class => FindLast(o => o.GetComponent<T>() != null);

    /// <summary>The most recently parked object that carries a component of kind <paramref name="type"/>, or none.</summary>
    public static SceneObject? GetObjectByComponentType(Type type) => FindLast(o => o.Components.Any(type.IsInstanceOfType));

    private static SceneObject? FindLast(Func<SceneObject, bool> match)
    {
        var pool = instance;
        if (pool == null) return null;
        var children = pool.Owner.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (match(children[i])) return children[i];
        return null;
    }
}
