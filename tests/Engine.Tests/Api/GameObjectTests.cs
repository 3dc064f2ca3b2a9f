/*
 * Checks the object tree through the engine's public calls: which component types an object
 * accepts, how searches up and down the tree treat inactive branches, and which parent links are
 * refused. Most tests start from the same four-object tree, whose middle object is switched off,
 * so the active and inactive answers differ. Refusals are checked twice, once for the exception
 * and once for the state left behind.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Api;

public class GameObjectTests
{
    private abstract class AbstractPart : Component;

    /// <summary>
    /// The constructor parameter is the point: the engine has no value to pass, so the type cannot
    /// be created from its Type alone.
    /// </summary>
    private sealed class NeedsArgument(int value) : Component
    {
        public int Value { get; } = value;
    }

    /// <summary>
    /// Has no behaviour, so the searches can be told apart only by which object a marker sits on.
    /// </summary>
    private sealed class Marker : Component;

    [Theory]
    [InlineData(typeof(AbstractPart))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(string))]
    [InlineData(typeof(Collider))]
    public void AddComponent_OfATypeThatCannotBeAdded_IsRefusedAndChangesNothing(Type type)
    {
        using var world = new World();
        var o = world.CreateGameObject();

        Assert.Throws<ArgumentException>(() => o.AddComponent(type));

        // A new object already has one component, so a single entry here and in the whole world
        // shows that the refused call left nothing half added.
        Assert.Single(o.Components);
        Assert.Single(world.FindComponents<Component>());
    }

    /// <summary>root (Marker) ← middle (inactive, Marker) ← leaf (Marker); a sibling of middle has none.</summary>
    private static (World World, GameObject Root, GameObject Middle, GameObject Leaf, GameObject Sibling) Tree()
    {
        var world = new World();
        var root = world.CreateGameObject("root");
        var middle = world.CreateGameObject("middle");
        var leaf = world.CreateGameObject("leaf");
        var sibling = world.CreateGameObject("sibling");
        middle.Transform.SetParent(root.Transform);
        sibling.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        root.AddComponent<Marker>();
        middle.AddComponent<Marker>();
        leaf.AddComponent<Marker>();
        // Only middle's own flag is cleared. Leaf is never switched off itself, yet it counts as
        // inactive because its parent is.
        middle.SetActive(false);
        // The world is handed over undisposed, so each caller puts it in a using of its own.
        return (world, root, middle, leaf, sibling);
    }

    [Fact]
    public void GetComponentInParent_FromDeepChild_FindsTheNearestFirst()
    {
        var (world, root, middle, leaf, sibling) = Tree();
        using var _ = world;

        // The search starts at the object itself, so leaf finds its own marker before any
        // parent's.
        Assert.Same(leaf.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>());
        Assert.Same(root.GetComponent<Marker>(), sibling.GetComponentInParent<Marker>());
        leaf.GetComponent<Marker>()!.Destroy();
        // No step runs after Destroy, so the destroyed marker must drop out of searches at once.
        // Middle is inactive and is still found, unlike in a default search downwards.
        Assert.Same(middle.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>());
    }

    [Fact]
    public void GetComponentsInChildren_WithAndWithoutInactive_SkipOrIncludeTheInactiveBranch()
    {
        var (world, root, middle, leaf, _) = Tree();
        using var __ = world;

        Assert.Equal([root.GetComponent<Marker>()!], root.GetComponentsInChildren<Marker>());
        Assert.Equal(
            [root.GetComponent<Marker>()!, middle.GetComponent<Marker>()!, leaf.GetComponent<Marker>()!],
            root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The object asked is itself inactive, so without the flag even its own marker is skipped.
        Assert.Null(middle.GetComponentInChildren<Marker>());
        Assert.Same(middle.GetComponent<Marker>(), middle.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Find_ByNameOrTag_SeesOnlyActiveObjects()
    {
        var (world, _, middle, leaf, sibling) = Tree();
        using var __ = world;
        sibling.Tag = "Player";
        // Leaf carries the same tag as sibling, so the lookup by tag has a wrong answer to avoid.
        leaf.Tag = "Player";

        Assert.Null(world.Find("leaf"));
        Assert.Same(sibling, world.FindWithTag("Player"));
        Assert.DoesNotContain(world.FindComponents<Marker>(), m => m.GameObject == middle);
        // The three are root, middle and leaf; sibling has no marker.
        Assert.Equal(3, world.FindComponents<Marker>(includeInactive: true).Count());
    }

    [Fact]
    public void SetParent_UnderItsOwnChild_IsRefusedAndTheTreeStays()
    {
        var (world, root, middle, _, _) = Tree();
        using var __ = world;

        // Middle already hangs under root, so accepting this would close a loop with no top.
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(middle.Transform));

        Assert.Null(root.Transform.Parent);
        Assert.Same(root.Transform, middle.Transform.Parent);
    }
}
