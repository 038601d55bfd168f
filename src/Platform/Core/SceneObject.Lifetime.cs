using Platform.Hosting;

namespace Platform.Core;

public sealed partial class SceneObject
{
    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public void Destroy()
    {
        if (Engine.HasCurrent) Engine.Current.ScheduleDestroy(this);
        else Lifecycle.DestroyNow(this);
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public void DestroyImmediate() => Lifecycle.DestroyNow(this);

    public static void Destroy(SceneObject? obj) => obj?.Destroy();
    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyImmediate();

    /// <summary>Removes a component now.</summary>
    public static void DestroyImmediate(Component component) => Lifecycle.DestroyComponentNow(component, removeFromOwner: true);

    public static SceneObject Instantiate(Prefab prefab, SceneObject? parent = null) => prefab.Instantiate(parent);

    /// <summary>Keeps a root object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Engine.Current.Scenes.KeepAcrossLoads(obj);
}
