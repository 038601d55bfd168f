/*
 * Exercises the static ObjectPool methods against a real scene: AddObject parks an object under
 * the pool's scene object, and the lookups find parked objects by name or component type. A lookup
 * does not take the object out; the caller does that by giving it a new parent and activating it.
 * The methods rely on an ObjectPool component living in the host, so most tests call AddPool first
 * and one leaves it out on purpose.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.UI;

namespace Readlet.Tests.Shell;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly ShellEnvironment _env = new();

    /// <summary>
    /// Empty marker components, so that lookups by type have two kinds to tell apart.
    /// </summary>
    private sealed class Block : Component { }
    private sealed class EntryButton : Component { }

    private SceneObject AddPool()
    {
        var pool = new SceneObject("ObjectPool");
        pool.AddComponent<ObjectPool>();
        return _env.Host.Add(pool);
    }

    private SceneObject Live<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        return _env.Host.Add(obj);
    }

    [Fact]
    public void Parked_objects_are_hidden_under_the_pool_and_handed_back_newest_first()
    {
        var pool = AddPool();
        var older = Live<Block>("Block");
        var newer = Live<Block>("Block");
        var button = Live<EntryButton>("Button");

        // Parking order decides the result: of the two objects named "Block", the one parked last
        // is returned.
        ObjectPool.AddObject(older);
        ObjectPool.AddObject(newer);
        ObjectPool.AddObject(button);

        Assert.False(pool.ActiveSelf);
        Assert.All([older, newer, button], o => Assert.Same(pool, o.Parent));
        Assert.All([older, newer, button], o => Assert.False(o.ActiveSelf));
        Assert.Same(newer, ObjectPool.GetObjectByName("Block"));
        Assert.Same(newer, ObjectPool.GetObjectByComponentType<Block>());
        Assert.Same(button, ObjectPool.GetObjectByComponentType(typeof(EntryButton)));
        // Names are compared with case, so "block" does not match "Block".
        Assert.Null(ObjectPool.GetObjectByName("block"));
    }

    [Fact]
    public void A_lookup_keeps_the_object_parked_until_the_caller_gives_it_a_new_parent()
    {
        AddPool();
        var list = Live<Block>("List");
        var older = Live<Block>("Block");
        var newer = Live<Block>("Block");
        ObjectPool.AddObject(older);
        ObjectPool.AddObject(newer);

        Assert.Same(newer, ObjectPool.GetObjectByComponentType<Block>());
        Assert.Same(newer, ObjectPool.GetObjectByComponentType<Block>());

        // Leaving the pool's hierarchy is what ends the parking. Parking also switched the object
        // off, so it has to be activated separately.
        newer.SetParent(list);
        newer.SetActive(true);
        Assert.Same(older, ObjectPool.GetObjectByComponentType<Block>());

        // Parking an object again puts it at the end, so it is the next one handed back.
        ObjectPool.AddObject(older);
        ObjectPool.AddObject(newer);
        Assert.Same(newer, ObjectPool.GetObjectByName("Block"));
    }

    [Fact]
    public void An_object_of_another_kind_is_never_handed_back()
    {
        AddPool();
        ObjectPool.AddObject(Live<EntryButton>("Button"));

        // The pool is not empty here, so null means that nothing matched.
        Assert.Null(ObjectPool.GetObjectByComponentType<Block>());
        Assert.Null(ObjectPool.GetObjectByName("Block"));
    }

    [Fact]
    public void Without_a_pool_parking_leaves_the_object_in_place_and_lookups_give_none()
    {
        // The shelf carries a Block and is live in the scene, yet the type lookup below must still
        // give null, since it is not parked.
        var parent = Live<Block>("Shelf");
        var cover = new SceneObject("Cover");
        cover.SetParent(parent);

        ObjectPool.AddObject(cover);

        Assert.Same(parent, cover.Parent);
        Assert.True(cover.ActiveSelf);
        Assert.Null(ObjectPool.GetObjectByName("Cover"));
        Assert.Null(ObjectPool.GetObjectByComponentType<Block>());
    }

    public void Dispose() => _env.Dispose();
}
