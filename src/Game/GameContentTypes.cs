using Splashmoor.Fsm.Content;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game;

/// <summary>What the game's content may name: the game's own types, the multiplayer client's, and the protocol codes a machine holds in a variable.</summary>
public static class GameContentTypes
{
    public static ContentTypes Create() =>
        new ContentTypes()
            .Register(typeof(GameContentTypes).Assembly)
            .Register(typeof(ClientState).Assembly)
            .Register(typeof(RpcTarget), typeof(DisconnectCause), typeof(MatchmakingMode), typeof(LobbyType), typeof(OwnershipOption), typeof(CustomAuthenticationType), typeof(ReturnCode));
}
