/*
 * Checks in a single world, without peers, how the proxies report machines whose marked variables
 * cannot be synchronised, and how a colour is packed. SceneProxy and Machine build the objects,
 * then the tests compare log messages exactly. The object proxy does its check while it is being
 * added, so the machine must be on the object beforehand; the scene proxy does its own during the
 * first step.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Bridge;

public sealed class FsmNetProxySynchTests : EnteredWorld
{
    [Fact]
    public void ObjectProxy_MarkedMachineThatNoViewObserves_ErrorNamesTheObjectTwice()
    {
        // Without a scene proxy the object proxy would log its own error and the exact list below
        // would not match.
        SceneProxy();
        var raft = World.CreateGameObject("raft");
        raft.AddComponent<NetworkView>();
        Machine(raft, "oars", new FsmInt("strokes", 0) { NetworkSync = true });

        raft.AddComponent<FsmNetGameObjectProxy>();

        // The whole log is compared, so order counts too. The machine is called 'oars', yet the
        // third message gives 'raft' in both places.
        Assert.Equal(
        [
            "Player awake",
            "found fsm to observe : 1",
            "Fsm component 'raft' on gameObject 'raft' has variable checked for network synching, but no NetView component is observing this fsm",
            " net view observing : [] " + raft.GetComponent<NetworkView>()!.ViewId,
            " net view observing job done : [] " + raft.GetComponent<NetworkView>()!.ViewId,
        ], Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void SceneProxy_FirstFrame_NamesMarkedMachinesWithoutObjectProxyIgnoringRectAndEnumOnly()
    {
        var proxy = SceneProxy();
        Machine(World.CreateGameObject("buoy"), "blink", new FsmBool("lit", false) { NetworkSync = true });
        // This variable is marked as well, but a rectangle does not count as synchronisable, so
        // 'flag' must appear neither in the errors nor in the list of machines.
        var flag = Machine(World.CreateGameObject("flag"), "wave", new FsmRect("area", default) { NetworkSync = true });

        World.Step(0.02f);

        Assert.Equal(["Missing FsmNetGameObjectProxy on GameObject 'buoy' with Fsm 'blink' containing variables supposed to be synched over the network"],
            Log.Errors.Select(e => e.Message));
        Assert.False(FsmNetProxy.HasFsmNetworkingSynchVariables(flag));
        Assert.Equal(["blink"], proxy.GetFsmsWithNetworkSynchedVariables().Select(m => m.FsmName));
    }

    [Fact]
    public void ValidatePreFlightCheck_NoneWithoutAndWithObjectProxy_FalseTrueWithErrorTrue()
    {
        var proxy = SceneProxy();
        var bare = World.CreateGameObject("bare");
        var proper = World.CreateGameObject("proper");
        proper.AddComponent<FsmNetGameObjectProxy>();
        // Drops what the setup logged, so that the errors below come from the three checks alone.
        Log.Clear();

        Assert.False(proxy.ValidatePreFlightCheckOnGameObject(null));
        // A missing object proxy is reported but does not fail the check: the result is still
        // true, and this call accounts for the single error expected below.
        Assert.True(proxy.ValidatePreFlightCheckOnGameObject(bare));
        Assert.True(proxy.ValidatePreFlightCheckOnGameObject(proper));

        Assert.Equal(["Instanciating a GameObject with net network require that you add a 'FsmNetGameObjectProxy' component to the gameObject"], Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void ObjectProxy_NoSceneProxyObject_LogsWhatToAdd()
    {
        World.CreateGameObject("raft").AddComponent<FsmNetGameObjectProxy>();

        Assert.Equal(["Working with net network require that you add a 'Fsm Net Proxy' component to the gameObject. You can do so from the menu 'Fsm Net/components/Add net proxy to scene'"],
            Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void PackColor_OneHalfZeroOne_SixteenLittleEndianBytesAndBack()
    {
        var bytes = FsmNetView.PackColor(new Color(1f, 0.5f, 0f, 1f));

        // Each channel is a four-byte float, low byte first, in the order red, green, blue, alpha:
        // 1 is 0000803F, 0.5 is 0000003F and 0 is 00000000.
        Assert.Equal("0000803F0000003F000000000000803F", Convert.ToHexString(bytes));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), FsmNetView.UnpackColor(bytes));
    }

    /// <summary>
    /// The view is added before the proxy, so it is already on the object when the proxy wakes.
    /// </summary>
    private FsmNetProxy SceneProxy()
    {
        var host = World.CreateGameObject("Fsm Net Proxy");
        host.AddComponent<NetworkView>();
        return host.AddComponent<FsmNetProxy>();
    }

    /// <summary>
    /// Adds a machine holding one variable; whether that variable is marked is decided by the
    /// caller through NetworkSync.
    /// </summary>
    private static StateMachine Machine(GameObject host, string name, FsmVariable variable)
    {
        var fsm = host.AddComponent<StateMachine>();
        fsm.FsmName = name;
        fsm.Variables.Add(variable);
        return fsm;
    }
}
