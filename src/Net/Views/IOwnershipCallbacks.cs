using Splashmoor.Net.Rooms;

namespace Splashmoor.Net.Views;

public interface IOwnershipCallbacks
{
    /// <summary>On the owner's client: another player asks for a view whose ownership option is request. Transfer it to grant it.</summary>
    void OnOwnershipRequest(NetworkView targetView, Player requestingPlayer);

    /// <summary>On every client, once the server has moved the view; the previous owner is none for the room or a player gone.</summary>
    void OnOwnershipTransferred(NetworkView targetView, Player? previousOwner);
}
