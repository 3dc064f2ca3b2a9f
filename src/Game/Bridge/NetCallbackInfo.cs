using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Bridge;

/// <summary>A player callback waiting in the relay to be broadcast.</summary>
internal sealed record NetCallbackInfo(Player Player, NetCallbacks Callback, string CallbackEvent);
