/*
 * Registration files an object under its runtime type, and resolving looks up exactly the type
 * asked for, giving null and a warning on a miss. Both tables live in one lazily created instance,
 * so dropping it empties them together and the next call starts with a new one.
 */
using Platform.Hosting;
using Platform.Logging;

namespace LUMO.Library.IoC;

/// <summary>
/// The process-wide table by which components find one another: instances by their own type, and
/// the navigation screen of a view by the view's type. The first registration of a type wins.
/// </summary>
public class Container
{
    private static Container? _instance;

    static Container() => StaticState.OnReset(Reset);

    private readonly Dictionary<Type, object> _instances = new();
    private readonly Dictionary<Type, object> _navigationViews = new();

    private static Container Instance => _instance ??= new Container();

    public static void RegisterInstance(object? obj)
    {
        if (obj == null)
        {
            Log.Warning("Registering null object is not permitted.");
            return;
        }
        // The key is the runtime type, so an object of class Derived is found when Derived is
        // asked for, but not through its base class or an interface; a second Derived is ignored
        // without a log entry.
        Instance._instances.TryAdd(obj.GetType(), obj);
    }

    public static void RegisterInstanceForNavigation(object? view, object screen)
    {
        if (view == null)
        {
            Log.Warning("Registering null view is not permitted.");
            return;
        }
        Instance._navigationViews.TryAdd(view.GetType(), screen);
    }

    public static T? Resolve<T>() where T : class
    {
        if (!Instance._instances.TryGetValue(typeof(T), out var obj))
        {
            Log.Warning($"Requested instance of type {typeof(T).Name}, but no instance has been registered.");
            return null;
        }
        return obj as T;
    }

    public static Navigation.NavigationScreen? ResolveNavigationScreen<V>()
    {
        if (!Instance._navigationViews.TryGetValue(typeof(V), out var screen))
        {
            Log.Warning($"Requested instance of type {typeof(V).Name}, but no instance has been registered.");
            return null;
        }
        return screen as Navigation.NavigationScreen;
    }

    /// <summary>
    /// Drops both tables but leaves the objects in them untouched.
    /// </summary>
    public static void Reset() => _instance = null;
}
