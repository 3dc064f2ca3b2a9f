using Splashmoor.Net.Callbacks;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>Keeps the causes of the client's disconnections, for the failure messages of the tests.</summary>
public sealed class DisconnectRecorder : NetCallbackTarget
{
    public List<DisconnectCause> Causes { get; } = [];

    public override void OnDisconnected(DisconnectCause cause) => Causes.Add(cause);
}
