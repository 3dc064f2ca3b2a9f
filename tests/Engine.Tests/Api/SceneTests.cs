/*
 * Checks how scenes replace one another: what is destroyed, what survives, and what happens when a
 * load is refused or fails. Game registers three scenes on a fresh world, and each test loads from
 * them and then inspects the active scene and the objects that can still be found. A load between
 * frames takes effect before the call returns, while one made inside Update waits for the end of
 * the frame, which Loader observes from within.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests.Api;

public class SceneTests
{
    /// <summary>
    /// Registration order sets the build index: menu is 0, lagoon 1 and broken 2, so 3 is the first
    /// index out of range. The caller disposes the world.
    /// </summary>
    private static World Game()
    {
        var world = new World();
        world.Scenes.Register("menu", _ => world.CreateGameObject("title"));
        world.Scenes.Register("lagoon", _ => world.CreateGameObject("water"));
        // Creates an object before throwing, so a failed load has something half made to clean up.
        world.Scenes.Register("broken", _ =>
        {
            world.CreateGameObject("half");
            throw new InvalidOperationException("bad content");
        });
        return world;
    }

    [Fact]
    public void Load_ByNameThenByIndex_ReplacesTheSceneButKeepsSurvivors()
    {
        using var world = Game();
        world.Scenes.Load("menu");
        var title = world.Find("title")!;
        var music = world.CreateGameObject("music");
        var track = world.CreateGameObject("track");
        track.Transform.SetParent(music.Transform);
        // Only music is marked; track has to survive through being its child.
        music.DontDestroyOnLoad();

        world.Scenes.Load(1);

        Assert.Equal("lagoon", world.Scenes.ActiveScene.Name);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.False(title.IsAlive());
        Assert.NotNull(world.Find("water"));
        Assert.True(music.IsAlive());
        Assert.True(track.IsAlive());

        world.Scenes.Load("menu");
        Assert.Null(world.Find("water"));
        Assert.True(music.IsAlive());
    }

    [Fact]
    public void Load_UnknownNameOrIndex_IsRefusedAndTheSceneStays()
    {
        using var world = Game();
        world.Scenes.Load("menu");

        Assert.Throws<ArgumentException>(() => world.Scenes.Load("nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(-1));

        Assert.Equal("menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("title"));
    }

    [Fact]
    public void Load_WhoseBuildFails_LeavesTheOldSceneWholeAndNothingHalfMade()
    {
        using var world = Game();
        world.Scenes.Load("menu");

        Assert.Throws<InvalidOperationException>(() => world.Scenes.Load("broken"));

        Assert.Equal("menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("title"));
        Assert.Null(world.Find("half"));
    }

    private sealed class Loader : Component
    {
        public bool SawOldSceneAfterLoad { get; private set; }

        protected internal override void Update()
        {
            // The loader outlives the scene change, so without this guard it would load lagoon
            // again on later frames.
            if (World.Time.FrameCount != 1) return;
            World.Scenes.Load("lagoon");
            SawOldSceneAfterLoad = World.Scenes.ActiveScene.Name == "menu";
        }
    }

    [Fact]
    public void Load_DuringAFrame_TakesEffectAtItsEnd()
    {
        using var world = Game();
        world.Scenes.Load("menu");
        var loader = world.CreateGameObject("loader").AddComponent<Loader>();
        loader.GameObject.DontDestroyOnLoad();

        world.Step(Stepper.Frame);

        Assert.True(loader.SawOldSceneAfterLoad);
        Assert.Equal("lagoon", world.Scenes.ActiveScene.Name);
    }
}
