/*
 * Checks three pools: SceneObjectPool for components, FrequentSceneObjectPool, which relies on
 * each item's own BeingUsed, and ObjectPool for plain objects. In all of them GetItem returns the
 * first available item and adds a new one when none is left. The scene pools leave activation to a
 * separate ActivateOne call, while ObjectPool marks a reused item itself. The nested types are
 * minimal pooled items whose state the tests can read.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class PoolTests
{
    sealed class Item : Component;

    sealed class Frequent : Component, IFrequentPoolableSceneObject
    {
        public bool Used;
        public SceneObject? Target;
        public void Activate(SceneObject? target) { Used = true; Target = target; }
        public void Deactivate() => Used = false;
        public bool BeingUsed() => Used;
    }

    sealed class Plain : IPoolableObject
    {
        /// <summary>
        /// Starts in use on purpose: items found available after the pool is built must have been
        /// released by it, and a grown item still in use was left untouched.
        /// </summary>
        public bool InUse = true;
        public int Inits;
        public bool Available() => !InUse;
        public void Use() => InUse = true;
        public void Release() => InUse = false;
        public void Init() => Inits++;
    }

    [Fact]
    public void Pool_hands_out_the_first_free_item_and_never_activates_it()
    {
        using var game = new GameHarness(boot: false);
        var pool = new SceneObjectPool<Item>(5, null, null);
        Assert.All(pool.Items, i => Assert.False(i.SceneObject.ActiveSelf));

        // GetItem reserves nothing, so repeated calls give the same item. A caller must activate
        // an item before asking for the next one.
        for (int i = 0; i < 6; i++) Assert.Same(pool.Items[0], pool.GetItem());
        Assert.Equal(5, pool.Items.Count);
    }

    [Fact]
    public void Once_every_item_is_in_use_the_pool_grows_with_an_active_item()
    {
        using var game = new GameHarness(boot: false);
        var pool = new SceneObjectPool<Item>(5, null, null);
        var handed = new List<Item>();
        for (int i = 0; i < 5; i++)
        {
            var item = pool.GetItem();
            pool.ActivateOne(item, null);
            handed.Add(item);
        }
        Assert.Equal(pool.Items, handed);

        // All five are active, so the pool appends a new item. It arrives active, unlike the five
        // made by the constructor.
        var sixth = pool.GetItem();

        Assert.DoesNotContain(sixth, handed);
        Assert.Equal(6, pool.Items.Count);
        Assert.True(sixth.SceneObject.ActiveInHierarchy);

        pool.DeactivateAll();
        Assert.All(pool.Items, i => Assert.True(pool.IsAvailable(i)));
    }

    [Fact]
    public void Template_items_are_made_under_the_parent()
    {
        using var game = new GameHarness(boot: false);
        // Template registrations are static, so the finally block clears them even when an
        // assertion fails.
        Templates.Register("PoolTestCrate", parent => new SceneObject("Crate", parent));
        try
        {
            var parent = new SceneObject("Crates");
            var pool = new SceneObjectPool<Item>(2, parent, "PoolTestCrate");
            // A null template name still yields an item, placed under the same parent.
            var empty = new SceneObjectPool<Item>(1, parent, null);

            Assert.All(pool.Items, i => Assert.Equal("Crate", i.SceneObject.Name));
            Assert.All(pool.Items.Concat(empty.Items), i => Assert.Same(parent.Transform, i.Transform.Parent));
        }
        finally { Templates.Clear(); }
    }

    [Fact]
    public void Frequent_pool_asks_the_items_themselves()
    {
        using var game = new GameHarness(boot: false);
        var pool = new FrequentSceneObjectPool<Frequent>(2, null, null);
        var target = new SceneObject("Target");

        var first = pool.GetItem();
        // ActivateOne passes the target to the item's own Activate, whose Used flag then makes
        // GetItem skip it.
        pool.ActivateOne(first, target);

        Assert.Same(target, first.Target);
        Assert.NotSame(first, pool.GetItem());
        // Its own deactivation leaves the scene object alone.
        Assert.True(first.SceneObject.ActiveSelf);
        pool.DeactivateAll();
        Assert.Same(first, pool.GetItem());
    }

    [Fact]
    public void Object_pool_marks_reused_items_used_but_not_new_ones()
    {
        var pool = new ObjectPool<Plain>(2);
        Assert.All(pool.Items, p => Assert.True(p.Available() && p.Inits == 1));

        var a = pool.GetItem();
        var b = pool.GetItem();
        // Both prebuilt items are taken by now, so this call grows the pool and c lands at index
        // 2, initialised once.
        var c = pool.GetItem();

        Assert.Equal([a, b], pool.Items.Take(2));
        Assert.True(a.InUse && b.InUse);
        Assert.Same(c, pool.Items[2]);
        Assert.Equal(1, c.Inits);
        Assert.True(c.InUse); // as constructed: the pool does not mark it
    }
}
