using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>
/// Joins a room that the matchmaking picks. Expected room properties or a player limit put a filter in force; with
/// neither and the fill-room mode the request goes without any filter. The lobby is the client's shared default one.
/// </summary>
[ContentType]
internal sealed class NetJoinRandomRoom : NetActionBase
{
    public FsmEnum matchMakingMode = new(MatchmakingMode.RandomMatching);
    public FsmInt maxPlayer = FsmVariable.None<FsmInt>();
    public FsmString[] customPropertyKeys = [];
    public FsmVar?[] customPropertiesValues = [];
    public FsmString sqlLobbyFilter = FsmVariable.None<FsmString>();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var expected = KeyValueRows.ToTable(Fsm, customPropertyKeys, customPropertiesValues);
        var filtered = expected.Count > 0;
        byte expectedMaxPlayers = 0;
        if (!maxPlayer.IsNone || maxPlayer.Value > 0)
        {
            expectedMaxPlayers = PlayerCounts.ToByte(maxPlayer.Value);
            filtered = true;
        }
        var mode = matchMakingMode.Value is MatchmakingMode m ? m : MatchmakingMode.FillRoom;
        var client = NetClient.Of(Fsm.World);
        var answer = !filtered && mode == MatchmakingMode.FillRoom
            ? client.JoinRandomRoom()
            : client.JoinRandomRoom(expected, expectedMaxPlayers, mode, client.DefaultLobby, sqlLobbyFilter.Value);
        RequestAnswer.Report(this, answer, result, willProceed, willNotProceed);
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKeys), customPropertyKeys, nameof(customPropertiesValues), customPropertiesValues);
}
