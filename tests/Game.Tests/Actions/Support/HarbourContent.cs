using Splashmoor.Fsm.Content;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>
/// A content folder for the network actions: the scene "Harbour" that launches a "Buoy" on joining a room, and a
/// machine file that names every action of views, remote events and status queries with its fields.
/// </summary>
public static class HarbourContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Actions", "Support", "Content", "harbour");

    /// <summary>The types the game registers for its content: its own, the client's and the protocol's codes.</summary>
    public static ContentTypes Types() =>
        new ContentTypes().Register(typeof(FsmNetProxy).Assembly).Register(typeof(NetworkView).Assembly).Register(typeof(RpcTarget).Assembly);
}
