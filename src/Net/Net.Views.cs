/*
 * Forwards view and object calls to the current world's client, through the Client property
 * declared in the class's other part. Nothing is kept here, so a view id or game object is looked
 * up in whichever world is current at the moment of the call.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Net;

public static partial class Net
{
    public static IReadOnlyList<NetworkView> Views => Client.Views;

    public static NetworkView? GetView(int viewId) => Client.GetView(viewId);

    /// <summary>
    /// The result can be null, so check it before use.
    /// </summary>
    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Client.Instantiate(templateName, position, rotation, group, data);

    public static GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Client.InstantiateRoomObject(templateName, position, rotation, group, data);

    public static bool Destroy(GameObject gameObject) => Client.Destroy(gameObject);

    public static bool DestroyPlayerObjects(Player player) => Client.DestroyPlayerObjects(player);

    public static bool RemoveBufferedRpcs(Player player) => Client.RemoveBufferedRpcs(player);
}
