using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads how many times a second the client serialises the state of its network views.</summary>
[ContentType]
internal sealed class NetGetSerializationRate : RepeatingAction
{
    public FsmInt serializationRate = FsmVariable.None<FsmInt>();

    protected override void DoWork()
    {
        if (!serializationRate.IsNone)
            serializationRate.Value = NetClient.Of(Fsm.World).SerializationRate;
    }
}
