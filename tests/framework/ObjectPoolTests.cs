/*
 * Checks a pool that clones a template object, lends the copies out and takes them back under a
 * resting parent. The constructor builds three siblings on a canvas: the template, the rest
 * container where idle copies live, and a list that stands for the place where they are used.
 * Tests take copies with GetObject, return them through the static methods, and then look at
 * parent, visibility and the PoolObject component that ties a copy to its pool.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

public sealed class ObjectPoolTests : IDisposable
{
    public sealed class Row : Component
    {
        /// <summary>
        /// Counts OnCreate calls, so a copy that is reused can be told from one that is made anew.
        /// </summary>
        public int created;
        public override void OnCreate() => created++;
    }

    private readonly HeadlessRunner run;
    private readonly SceneObject template;
    private readonly SceneObject rest;
    private readonly SceneObject list;

    public ObjectPoolTests()
    {
        Log.EchoToConsole = false;
        run = new HeadlessRunner();
        var canvas = Canvas.Create();
        template = new SceneObject("Row", canvas.SceneObject);
        template.AddComponent<Row>();
        template.Rect.SizeDelta = new Vector2(200, 40);
        rest = new SceneObject("Rest", canvas.SceneObject);
        list = new SceneObject("List", canvas.SceneObject);
        // Messages from building the stage are dropped, so tests can count warnings exactly.
        Log.ClearRecent();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// What hidden means depends on the pool's behaviour: either the object is inactive, or it
    /// stays active with an opacity group at alpha 0 that takes no input. A missing group counts as
    /// not hidden.
    /// </summary>
    private static bool Hidden(PoolObject po, ObjectPool.PoolBehaviour behaviour) =>
        behaviour == ObjectPool.PoolBehaviour.SceneObject
            ? !po.SceneObject.ActiveSelf
            : po.opacityGroup is { Alpha: 0f, Interactable: false, BlocksPointer: false };

    [Theory]
    [InlineData(ObjectPool.PoolBehaviour.SceneObject)]
    [InlineData(ObjectPool.PoolBehaviour.OpacityGroup)]
    public void Pool_of_two_grows_on_the_third_take_and_only_that_take_reports_it(ObjectPool.PoolBehaviour behaviour)
    {
        var pool = new ObjectPool(template, 2, rest.Rect, behaviour);
        Assert.Equal(2, pool.PoolObjects.Count);
        Assert.All(pool.PoolObjects, po =>
        {
            Assert.True(po.isInPool);
            Assert.Same(pool, po.pool);
            Assert.Same(rest, po.SceneObject.Parent);
            Assert.True(Hidden(po, behaviour));
        });

        var a = pool.GetObject(out var i1);
        var b = pool.GetObject(out var i2);
        var c = pool.GetObject(out var i3);

        // The two copies made up front serve the first two calls; the third finds none resting, so
        // it creates one and reports true.
        Assert.Equal(new[] { false, false, true }, new[] { i1, i2, i3 });
        Assert.Equal(3, pool.PoolObjects.Count);
        // The list keeps lent copies too, in the order they were created.
        Assert.Equal(new[] { a, b, c }, pool.PoolObjects.Select(p => p.SceneObject));
        Assert.All(pool.PoolObjects, po => { Assert.False(po.isInPool); Assert.False(Hidden(po, behaviour)); });
        Assert.Same(rest, c.Parent); // still under the pool's parent until its user moves it
        Assert.Equal(new Vector2(200, 40), c.Rect.SizeDelta);
        Assert.NotSame(template, a);
    }

    [Fact]
    public void Opacity_pool_reuses_a_group_the_template_already_has()
    {
        var group = template.AddComponent<OpacityGroup>();
        // A value other than 0 and 1 shows that the pool sets alpha itself: taking the copy gives
        // 1, not the template's 0.5.
        group.Alpha = 0.5f;
        var pool = new ObjectPool(template, 1, rest.Rect, ObjectPool.PoolBehaviour.OpacityGroup);
        var copy = pool.PoolObjects[0];
        Assert.Single(copy.SceneObject.GetComponents<OpacityGroup>());
        Assert.Same(copy.SceneObject.GetComponent<OpacityGroup>(), copy.opacityGroup);
        Assert.True(copy.SceneObject.ActiveSelf); // hidden by opacity, not deactivated
        pool.GetObject();
        Assert.Equal(1f, copy.opacityGroup!.Alpha);
        // With the default behaviour the group stays on the copy, but the pool does not record it
        // in opacityGroup.
        Assert.Null(new ObjectPool(template, 1, rest.Rect).PoolObjects[0].opacityGroup);
    }

    [Fact]
    public void Earliest_copies_are_reused_first()
    {
        var pool = new ObjectPool(template, 0, rest.Rect);
        Assert.Empty(pool.PoolObjects);
        var first = pool.GetObject(list.Rect);
        var createdOnce = first.GetComponent<Row>()!.created;
        var second = pool.GetObject(list.Rect);
        // The later copy goes back first, so getting first again shows that the choice follows
        // creation order and not return order.
        ObjectPool.ReturnObjectToPool(second);
        ObjectPool.ReturnObjectToPool(first);

        var again = pool.GetObject(list.Rect, out var instantiated);

        Assert.Same(first, again);
        Assert.False(instantiated);
        Assert.Same(list, again.Parent);
        Assert.True(again.ActiveSelf);
        Assert.Equal(createdOnce, again.GetComponent<Row>()!.created); // a reused copy is not created anew
    }

    [Fact]
    public void Taking_into_a_parent_keeps_the_local_placement()
    {
        // An offset and scaled parent makes the two ways of re-parenting differ: keeping the world
        // placement would change the row's position and scale, while keeping the local one leaves
        // zero and one.
        list.Rect.AnchoredPosition = new Vector2(300, -200);
        list.Rect.LocalScale = new Vector2(2, 2);
        var pool = new ObjectPool(template, 1, rest.Rect);
        var row = pool.GetObject<Row>(list.Rect);
        Assert.Same(list, row.SceneObject.Parent);
        Assert.Equal(Vector2.Zero, row.Rect.AnchoredPosition);
        Assert.Equal(Vector2.One, row.Rect.LocalScale);

        row.Rect.AnchoredPosition = new Vector2(10, 20);
        // A component is accepted in place of its object. Returning does not reset the position,
        // so the values set by the last user remain.
        ObjectPool.ReturnObjectToPool(row);
        Assert.Same(rest, row.SceneObject.Parent);
        Assert.Equal(new Vector2(10, 20), row.Rect.AnchoredPosition);
    }

    [Fact]
    public void Returning_everything_when_all_rest_changes_nothing()
    {
        var pool = new ObjectPool(template, 3, rest.Rect);
        // The order is copied first, since a pool that re-attached resting copies would move them
        // to the end of the children.
        var before = rest.Children.ToArray();
        pool.ReturnAllObjectsToPool();
        Assert.Equal(before, rest.Children);
        Assert.All(pool.PoolObjects, po => { Assert.True(po.isInPool); Assert.False(po.SceneObject.ActiveSelf); });

        var taken = pool.GetObject(list.Rect);
        pool.ReturnAllObjectsToPool();
        Assert.Same(rest, taken.Parent);
        Assert.False(taken.ActiveSelf);
    }

    [Fact]
    public void Returning_an_object_no_pool_made_logs_a_warning_and_leaves_it()
    {
        var panel = new SceneObject("Panel", list);
        ObjectPool.ReturnObjectToPool(panel);
        Assert.True(Log.Contains(LogLevel.Warning, "[ObjectPool] ReturnToPool: The sceneObject Panel does not belong to any pool."));
        Assert.Same(list, panel.Parent);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Returning_children_walks_from_the_last_and_leaves_strangers_in_place()
    {
        // Starting with no copies leaves the rest container empty, so its children are exactly the
        // ones returned below.
        var pool = new ObjectPool(template, 0, rest.Rect);
        var a = pool.GetObject(list.Rect);
        var stranger = new SceneObject("Panel", list);
        var b = pool.GetObject(list.Rect);
        var c = pool.GetObject(list.Rect);
        var returned = new List<SceneObject>();
        // the rest container's children show the order copies arrive in
        ObjectPool.ReturnChildObjectsToPool(list.Rect);
        returned.AddRange(rest.Children);

        // The list holds a, stranger, b, c. Walking from the end returns c, b and a, and a child
        // that leaves does not shift the places still to be visited.
        Assert.Equal(new[] { c, b, a }, returned);
        Assert.Equal(new[] { stranger }, list.Children);
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("Panel"));
        Assert.All(new[] { a, b, c }, o => Assert.True(o.GetComponent<PoolObject>()!.isInPool));
    }

    [Fact]
    public void Two_pools_get_their_own_copies_back()
    {
        // The second pool's rest container is itself a child of the list, so the walk meets it as
        // a stranger and leaves it there.
        var other = new SceneObject("OtherRest", list);
        var p1 = new ObjectPool(template, 1, rest.Rect);
        var p2 = new ObjectPool(template, 1, other.Rect);
        var x = p1.GetObject(list.Rect);
        var y = p2.GetObject(list.Rect);
        ObjectPool.ReturnChildObjectsToPool(list.Rect);
        Assert.Same(rest, x.Parent);
        Assert.Same(other, y.Parent);
    }

    [Fact]
    public void Copy_of_a_pooled_copy_belongs_to_the_new_pool_only()
    {
        var p1 = new ObjectPool(template, 1, rest.Rect);
        var pooledTemplate = p1.GetObject(list.Rect);
        // The template already carries a PoolObject that points to p1. The new copy must end up
        // with just one, pointing to p2, or returning it would send it to the wrong pool.
        var p2 = new ObjectPool(pooledTemplate, 1, list.Rect);
        var copy = p2.GetObject();
        Assert.Single(copy.GetComponents<PoolObject>());
        Assert.Same(p2, copy.GetComponent<PoolObject>()!.pool);
    }

    [Fact]
    public void Pool_container_is_an_inactive_child_that_hides_opacity_copies_too()
    {
        var container = ObjectPool.CreatePoolContainer(list.Rect, "PieceRest");
        Assert.Equal("PieceRest", container.Name);
        Assert.Same(list, container.SceneObject.Parent);
        Assert.False(container.SceneObject.ActiveSelf);

        // Opacity copies stay active themselves, so it is the inactive container that takes them
        // out of the active hierarchy while they rest.
        var pool = new ObjectPool(template, 1, container, ObjectPool.PoolBehaviour.OpacityGroup);
        Assert.False(pool.PoolObjects[0].SceneObject.ActiveInHierarchy);
    }
}
