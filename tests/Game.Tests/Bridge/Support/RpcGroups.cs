using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>Each target group of a remote call that ann sends in a room that host made: whether bob takes it, and whether ann does.</summary>
public static class RpcGroups
{
    public static TheoryData<RpcTarget, bool, bool> Reach => new()
    {
        { RpcTarget.All, true, true },
        { RpcTarget.Others, true, false },
        { RpcTarget.MasterClient, false, false },
        { RpcTarget.AllBuffered, true, true },
        { RpcTarget.OthersBuffered, true, false },
        { RpcTarget.AllViaServer, true, true },
        { RpcTarget.AllBufferedViaServer, true, true },
    };
}
