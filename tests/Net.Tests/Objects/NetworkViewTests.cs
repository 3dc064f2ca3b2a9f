/*
 * Checks the parts of NetworkView that need no server: how scene views get their ids and how the
 * list of observed components behaves. Both tests make a bare World and enter it, so that the
 * objects they create belong to it.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Net.Views;

namespace Splashmoor.Net.Tests.Objects;

public sealed class NetworkViewTests
{
    /// <summary>
    /// The first two views get 1 and 2. Moving the second to 7 frees 2, which the third then takes.
    /// The first asks for 7 while it is still held, so it keeps 1 and an error is logged.
    /// Destroying the second removes 7 from the lookup.
    /// </summary>
    [Fact]
    public void SceneViews_TakeLowestFreeIds_AndMayBeGivenOne()
    {
        using var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        var client = NetClient.Of(world);
        using var _ = world.Enter();
        var first = new GameObject("first").AddComponent<NetworkView>();
        var second = new GameObject("second").AddComponent<NetworkView>();

        second.ViewId = 7;
        var third = new GameObject("third").AddComponent<NetworkView>();
        first.ViewId = 7;
        second.GameObject.Destroy();

        Assert.Equal((1, 2), (first.ViewId, third.ViewId));
        Assert.Equal([first, third], client.Views);
        Assert.Same(third, client.GetView(2));
        Assert.Null(client.GetView(7));
        Assert.True(first.IsSceneView);
        Assert.True(first.IsMine);
        Assert.Equal("View 1 on 'first' (scene)", first.ToString());
        Assert.Contains(log.Errors, e => e.Message.Contains("view id 7 refused for 'first'", StringComparison.Ordinal));
    }

    [Fact]
    public void ObservedComponents_ReplacedByPosition_KeepTheirOrder()
    {
        using var world = new World();
        using var _ = world.Enter();
        var go = new GameObject("craft");
        var view = go.AddComponent<NetworkView>();
        var sync = go.AddComponent<TransformSync>();
        view.ObservedComponents.AddRange([go.Transform, go.AddComponent<Probe>(), go.AddComponent<Probe>()]);

        // Assigning by index swaps the first probe for the sync and leaves its neighbours alone.
        // The string comparison covers length, order and component types together.
        view.ObservedComponents[1] = sync;

        Assert.Equal("[craft (Transform), craft (TransformSync), craft (Probe)]", view.ObservedComponentsToString());
    }
}
