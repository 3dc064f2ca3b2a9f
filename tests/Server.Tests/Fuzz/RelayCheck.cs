using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>
/// A legitimate player that keeps sending numbered remote calls to the others and checks that the numbers of its
/// peer arrive, each once and in order, whatever else goes on in the room.
/// </summary>
public sealed class RelayCheck
{
    private readonly WireClient _client;
    private readonly int _viewId;
    private readonly int _peerActor;
    private int _received;
    private int _faults;

    public RelayCheck(WireClient client, int actorNumber, int peerActor)
    {
        _client = client;
        _viewId = (actorNumber * 1000) + 1;
        _peerActor = peerActor;
        client.KeepMessages = false;
        client.OnMessage = OnMessage;
    }

    public int Sent { get; private set; }

    public int ReceivedFromPeer => Volatile.Read(ref _received);

    public int Faults => Volatile.Read(ref _faults);

    /// <summary>Sends the next number while no more than a window of them is on the way.</summary>
    public void SendIfRoom(RelayCheck peer)
    {
        if (Sent - peer.ReceivedFromPeer < 64)
        {
            _client.Send(new RpcRequest { ViewId = _viewId, Method = "seq", Arguments = [Sent], Target = RpcTarget.Others });
            Sent++;
        }
    }

    private void OnMessage(Message message)
    {
        if (message is RpcEvent { Method: "seq" } rpc && rpc.SenderActor == _peerActor)
        {
            if (rpc.Arguments is not [int number] || number != _received)
            {
                Interlocked.Increment(ref _faults);
            }

            Interlocked.Increment(ref _received);
        }
    }
}
