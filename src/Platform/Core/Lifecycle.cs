using Platform.Hosting;
using Platform.Logging;

namespace Platform.Core;

/// <summary>Brings components' awake and enabled states in line with their objects' state.</summary>
internal static class Lifecycle
{
    public static void Refresh(SceneObject root, bool selfOnly = false)
    {
        if (!root.IsLive && !HasEnabled(root, selfOnly)) return;
        var nodes = selfOnly ? new List<SceneObject> { root } : root.SelfAndDescendants().ToList();
        // Awake every component first, so that enable handlers may rely on their siblings being set up.
        foreach (var node in nodes)
        {
            foreach (var component in node.ComponentList.ToArray())
            {
                if (component._awoken || component._destroyed) continue;
                if (!node.IsLive || !node.ActiveInHierarchy) break;
                component._awoken = true;
                Guard(component, "Awake", static c => c.CallAwake());
            }
        }
        foreach (var node in nodes)
            foreach (var component in node.ComponentList.ToArray())
                RefreshEnabledState(component);
    }

    private static bool HasEnabled(SceneObject root, bool selfOnly)
    {
        if (selfOnly) return root.ComponentList.Any(c => c._enabledState);
        return root.SelfAndDescendants().Any(o => o.ComponentList.Any(c => c._enabledState));
    }

    public static void RefreshEnabledState(Component component)
    {
        var owner = component.Owner;
        if (owner == null) return;
        bool Runnable() => !component._destroyed && component.Enabled && owner.IsLive && owner.ActiveInHierarchy;
        if (!component._awoken && Runnable())
        {
            component._awoken = true;
            Guard(component, "Awake", static c => c.CallAwake());
        }
        var desired = component._awoken && Runnable();
        if (desired == component._enabledState) return;
        component._enabledState = desired;
        var engine = Engine.Current;
        if (desired)
        {
            engine.Register(component);
            Guard(component, "OnEnable", static c => c.CallOnEnable());
        }
        else
        {
            engine.Unregister(component);
            Guard(component, "OnDisable", static c => c.CallOnDisable());
        }
    }

    /// <summary>
    /// A failing handler is the component's own fault: it is logged, and the rest of the tree still
    /// wakes, enables or tears down, as a failing Update leaves the other components running.
    /// </summary>
    internal static void Guard(Component component, string step, Action<Component> call)
    {
        try { call(component); }
        catch (Exception e) { Log.Error($"{component.GetType().Name}.{step} on {component.Owner?.Name}: {e}"); }
    }

    /// <summary>Tears an object down now: components disabled and destroyed, children first.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.ChildList.ToArray()) DestroyNow(child);
        foreach (var component in obj.ComponentList.ToArray()) DestroyComponentNow(component, removeFromOwner: false);
        obj.MarkDestroyed();
        obj.DetachFromParentForDestroy();
    }

    public static void DestroyComponentNow(Component component, bool removeFromOwner)
    {
        if (component._destroyed) return;
        var wasAwake = component._awoken;
        component._destroyed = true;
        RefreshEnabledState(component);
        if (Engine.HasCurrent) Engine.Current.ForgetComponent(component);
        if (wasAwake) Guard(component, "OnDestroy", static c => c.CallOnDestroy());
        if (removeFromOwner) component.Owner.RemoveComponentInternal(component);
    }
}
