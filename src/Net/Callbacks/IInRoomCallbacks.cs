/*
 * Declares the notifications about a room's players, properties and master client;
 * NetCallbackTarget implements them with empty methods for components to override.
 */
using Splashmoor.Net.Rooms;

namespace Splashmoor.Net.Callbacks;

public interface IInRoomCallbacks
{
    void OnPlayerEnteredRoom(Player newPlayer);

    /// <summary>The player left or became inactive.</summary>
    void OnPlayerLeftRoom(Player otherPlayer);

    void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged);

    void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProperties);

    void OnMasterClientSwitched(Player newMasterClient);
}
