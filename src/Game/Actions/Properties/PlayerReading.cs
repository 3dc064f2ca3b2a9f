using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>What the readers of one player copy: its built-in values, without none tests, then its custom properties row by row.</summary>
internal static class PlayerReading
{
    /// <summary>Whether every row's key was held.</summary>
    public static bool Read(StateMachine fsm, Player player, FsmString nickName, FsmInt actorNumber, FsmString userId, FsmBool isLocal, FsmBool isMasterClient,
        FsmString[]? keys, FsmVar?[]? values)
    {
        nickName.Value = player.NickName;
        actorNumber.Value = player.ActorNumber;
        userId.Value = player.UserId ?? string.Empty;
        isLocal.Value = player.IsLocal;
        isMasterClient.Value = player.IsMasterClient;
        return KeyValueRows.ApplyHeld(fsm, player.CustomProperties, keys, values);
    }
}
