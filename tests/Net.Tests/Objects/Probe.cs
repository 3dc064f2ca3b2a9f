/*
 * Records what reaches a networked object, as short strings and message infos that the tests
 * compare. Remote calls end in Record, while the instantiation, update and ownership callbacks
 * fill their own members. Two settings make it act as well: Write supplies the values to send, and
 * GrantRequests makes it hand over its view when asked.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Net.Tests.Objects;

/// <summary>A component on a networked object that writes down the calls, instantiation, updates and ownership news it gets.</summary>
public sealed class Probe : NetCallbackTarget, INetObservable, INetInstantiateCallback
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Runs parallel to Calls: Record adds to both, so the info of a call has the same index as its
    /// text.
    /// </summary>
    public List<NetMessageInfo> CallInfos { get; } = [];

    /// <summary>
    /// Stays null until OnNetInstantiate is called.
    /// </summary>
    public NetMessageInfo? Instantiation { get; private set; }

    public List<(NetMessageInfo Info, object?[] Values)> Reads { get; } = [];

    public List<string> Ownership { get; } = [];

    /// <summary>What the controller writes in each update; none writes nothing.</summary>
    public Func<object?[]>? Write { get; set; }

    public bool GrantRequests { get; set; }

    public bool Has(string call) => Calls.Contains(call);

    /// <summary>
    /// Callers pass only the text; the message info is filled in on the receiving side.
    /// </summary>
    [NetRpc]
    private void Hit(string text, NetMessageInfo info) => Record($"Hit:{text}", info);

    /// <summary>
    /// Answers to the name "mark" given in the attribute, which ObjectRoom.Settle sends and counts.
    /// </summary>
    [NetRpc("mark")]
    private void Mark(NetMessageInfo info) => Record("mark", info);

    [NetRpc]
    private void Sum(int a, float b, NetMessageInfo info) => Record($"Sum:{a + b}", info);

    public void OnNetSerializeView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            foreach (var value in Write?.Invoke() ?? [])
            {
                stream.SendNext(value);
            }

            return;
        }

        // The length is taken once, before reading, so the loop bound does not depend on how
        // ReceiveNext affects the stream.
        var values = new object?[stream.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = stream.ReceiveNext();
        }

        Reads.Add((info, values));
    }

    public void OnNetInstantiate(NetMessageInfo info) => Instantiation = info;

    public override void OnOwnershipRequest(NetworkView targetView, Player requestingPlayer)
    {
        // Ownership news also arrives for views on other objects; without this test the probe
        // would record them and might grant them.
        if (targetView.GameObject != GameObject)
        {
            return;
        }

        Ownership.Add($"request:{requestingPlayer.ActorNumber}");
        if (GrantRequests)
        {
            targetView.TransferOwnership(requestingPlayer);
        }
    }

    public override void OnOwnershipTransferred(NetworkView targetView, Player? previousOwner)
    {
        if (targetView.GameObject == GameObject)
        {
            Ownership.Add($"transferred:{previousOwner?.ActorNumber ?? 0}->{targetView.OwnerActorNumber}");
        }
    }

    private void Record(string call, NetMessageInfo info)
    {
        // A message without a sender is written as 0, for example "Hit:kept from 0" for a buffered
        // call whose caller has left.
        Calls.Add($"{call} from {info.Sender?.ActorNumber ?? 0}");
        CallInfos.Add(info);
    }
}
