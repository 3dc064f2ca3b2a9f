/*
 * Checks how a component action caches the component it finds on a game object. LabelAction
 * exposes the inherited UpdateCache and cached field, and NewAction places one in a state of a
 * fresh world. The tests call Cache directly and never step the world, so results come from the
 * lookup alone.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Behavior;

public class ComponentActionTests
{
    private sealed class LabelAction : ComponentAction<Label>
    {
        public int lookups;

        public bool Cache(GameObject? go, bool searchParent)
        {
            var before = cachedComponent;
            var found = UpdateCache(go, searchParent);
            // Counts a call when the cached reference changed or ended up null. Two calls for
            // "first" therefore give 1, because the second leaves the same label in place.
            if (!ReferenceEquals(before, cachedComponent) || cachedComponent is null) lookups++;
            return found;
        }

        public Label? Cached => cachedComponent;
    }

    private static LabelAction NewAction(FsmWorld w)
    {
        var fsm = w.Machine();
        return fsm.AddState("A").AddAction<LabelAction>();
    }

    [Fact]
    public void UpdateCache_SameObjectTwice_LooksUpOnce_AnotherObjectReplacesIt()
    {
        using var w = new FsmWorld();
        var action = NewAction(w);
        var first = w.World.CreateGameObject("first").AddComponent<Label>();
        var second = w.World.CreateGameObject("second").AddComponent<Label>();

        Assert.True(action.Cache(first.GameObject, false));
        Assert.True(action.Cache(first.GameObject, false));
        Assert.Equal(1, action.lookups);
        Assert.True(action.Cache(second.GameObject, false));
        Assert.Same(second, action.Cached);

        // The object stays the same and just its label is destroyed, so a cache keyed on the
        // object alone would hand back the dead component here.
        second.Destroy();
        var replacement = second.GameObject.AddComponent<Label>();
        Assert.True(action.Cache(second.GameObject, false));
        Assert.Same(replacement, action.Cached);
    }

    [Theory]
    [InlineData(false, false, "Missing component: Splashmoor.Engine.UI.Label on: child (searched Parents: False)")]
    [InlineData(true, true, null)]
    public void UpdateCache_ComponentOnParent_FoundOnlyWhenSearchingParents(bool searchParent, bool found, string? warning)
    {
        using var w = new FsmWorld();
        var action = NewAction(w);
        var parent = w.World.CreateGameObject("parent");
        parent.AddComponent<Label>();
        var child = w.World.CreateGameObject("child");
        child.Transform.SetParent(parent.Transform);

        Assert.Equal(found, action.Cache(child, searchParent));

        // SingleOrDefault gives null when nothing was logged and throws on a second warning, so a
        // failed lookup must warn exactly once.
        Assert.Equal(warning, action.Fsm.Log.Warnings.SingleOrDefault()?.Text);
    }

    [Fact]
    public void UpdateCache_NoObject_FalseWithoutWarning()
    {
        using var w = new FsmWorld();
        var action = NewAction(w);
        Assert.False(action.Cache(null, true));
        Assert.Empty(action.Fsm.Log.Entries);
    }
}
