/*
 * Attaches components to a scene object and finds them by type on the object, below it or above
 * it. Adding stores the component first and then lets Lifecycle wake it; removal is the last step
 * of Lifecycle's teardown. Searches test the runtime type in list order, so interfaces and base
 * classes match too.
 */
using Platform.UI;

namespace Platform.Core;

public sealed partial class SceneObject
{
    /// <summary>Adds a component; on a live, active object it is awoken and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        // Runs after attaching, since Refresh walks the component list. On a live, active object
        // Awake and OnEnable run before the caller gets the component back, so they cannot see
        // values set on it afterwards.
        Lifecycle.Refresh(this, selfOnly: true);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        _components.Add(component);
        if (component is Graphic) Transform.InvalidateBounds();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a component during the enumeration
    /// makes it throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>First component of type T on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, as its descendants are
        // inactive in the hierarchy too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } hit) return hit;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in SelfAndDescendants())
            if (includeInactive || o.ActiveInHierarchy) result.AddRange(o._components.OfType<T>());
        return result;
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
            if (o.GetComponent<T>() is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Leaves Owner set, so AttachComponent refuses a removed component.
    /// </summary>
    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        if (component is Graphic) Transform.InvalidateBounds();
    }
}
