using Splashmoor.Engine.Core;
using Splashmoor.Net;

namespace Splashmoor.Game.Craft;

/// <summary>Whether the player chose to ride online: the menu asks for it, the lagoon's spawn honours it.</summary>
public sealed class OnlineSession
{
    public const string DefaultNickName = "Rider";

    /// <summary>True from the menu's choice until the ride ends.</summary>
    public bool Requested { get; internal set; }

    public static OnlineSession Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new OnlineSession());
    }

    /// <summary>Connects the world's client with the stored nick name; false, with the reason in the log, when it cannot.</summary>
    public static bool Begin(World world, string? nickName = null)
    {
        var session = Of(world);
        var client = NetClient.Of(world);
        // An offline room reads as connected; online play needs the real connection.
        client.OfflineMode = false;
        if (world.Services.TryGet<IOnlineHost>(out var host))
        {
            try
            {
                host.Prepare(client);
            }
            catch (InvalidOperationException e)
            {
                world.Log.Error($"Online play is unavailable: {e.Message}");
                return false;
            }
        }
        var nick = nickName ?? world.Preferences.GetString(NickNameField.PreferenceKey);
        client.NickName = string.IsNullOrWhiteSpace(nick) ? DefaultNickName : nick.Trim();
        session.Requested = client.IsConnected || client.ConnectUsingSettings();
        if (!session.Requested)
            world.Log.Error("Online play is unavailable: the client could not start connecting.");
        return session.Requested;
    }
}
