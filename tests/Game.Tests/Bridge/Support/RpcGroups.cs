using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>Each target group of a remote call that ann sends in a room that host made: whether bob takes it, and whether ann does.</summary>
public static class RpcGroups
{
    /// <summary>The rows of <see cref="Reach"/> with bob in the room, then each buffered group again with bob joining later.</summary>
    public static TheoryData<RpcTarget, bool, bool, bool> ReachWithLateJoiner
    {
        get
        {
            var rows = new TheoryData<RpcTarget, bool, bool, bool>();
            foreach (var late in new[] { false, true })
            {
                foreach (var row in Reach)
                {
                    var target = (RpcTarget)row[0];
                    if (!late || target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer)
                        rows.Add(target, (bool)row[1], (bool)row[2], late);
                }
            }
            return rows;
        }
    }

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
