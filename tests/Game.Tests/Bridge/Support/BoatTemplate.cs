using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>
/// A networked object: a view observing [transform, "driver", "paint"], the driver's marked int, bool and string
/// declared in that order, the paint's marked colour, a child "crew" listening to the bridge's events, and the object proxy.
/// </summary>
public static class BoatTemplate
{
    public const string Name = "boat";

    /// <summary>Registers the template; <paramref name="lapsAsText"/> makes "laps" a string, as a peer with another build would have it.</summary>
    public static void RegisterIn(BridgePeer peer, bool lapsAsText = false) => peer.World.Templates.Register(Name, () => Build(peer.World, lapsAsText));

    public static GameObject Build(World world, bool lapsAsText = false)
    {
        var boat = world.CreateGameObject(Name);
        var view = boat.AddComponent<NetworkView>();
        var driver = boat.AddComponent<StateMachine>();
        driver.FsmName = "driver";
        driver.Variables.Add<FsmVariable>(lapsAsText ? new FsmString("laps", "") { NetworkSync = true } : new FsmInt("laps", 0) { NetworkSync = true });
        driver.Variables.Add(new FsmBool("boost", false) { NetworkSync = true });
        driver.Variables.Add(new FsmString("pilot", "") { NetworkSync = true });
        driver.Variables.Add(new FsmFloat("local only", 0f));
        var paint = boat.AddComponent<StateMachine>();
        paint.FsmName = "paint";
        paint.Variables.Add(new FsmColor("hull", Color.Black) { NetworkSync = true });
        view.ObservedComponents.AddRange([boat.Transform, driver, paint]);
        var crew = world.CreateGameObject("crew");
        crew.Transform.SetParent(boat.Transform);
        crew.AddComponent<Crew>().Listener = EventListener.On(crew, [.. FsmNetLUT.NetEvents, BridgePeer.TestEvent]);
        boat.AddComponent<FsmNetGameObjectProxy>();
        return boat;
    }

    /// <summary>Keeps the crew's listener reachable from the object.</summary>
    public sealed class Crew : Component
    {
        public EventListener? Listener { get; set; }
    }
}
