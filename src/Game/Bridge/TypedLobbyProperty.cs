using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Bridge;

/// <summary>The inputs by which an action designates a lobby.</summary>
internal sealed class TypedLobbyProperty
{
    public FsmString name = FsmVariable.None<FsmString>();

    public FsmEnum type = new(typeof(LobbyType)) { IsNone = true };

    /// <summary>
    /// The client's one shared default-lobby description, with the given name and type written into it; a field left
    /// none keeps what an earlier call wrote, and every later use of the default lobby sees the written values.
    /// </summary>
    public TypedLobby GetTypedLobby() => GetTypedLobby(NetClient.Of(World.Current));

    internal TypedLobby GetTypedLobby(NetClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var lobby = client.DefaultLobby;
        if (!name.IsNone)
            lobby.Name = name.Value;
        if (type is { IsNone: false, Value: LobbyType lobbyType })
            lobby.Type = lobbyType;
        return lobby;
    }
}
