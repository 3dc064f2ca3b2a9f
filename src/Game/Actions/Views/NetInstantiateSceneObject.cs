using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Actions.Views;

/// <summary>
/// From the master client only: creates a room-owned networked object, controlled by the master client, on every
/// machine in the room from the template that the <see cref="gameObject"/> object names.
/// </summary>
[ContentType]
internal sealed class NetInstantiateSceneObject : FsmStateAction
{
    public FsmGameObject gameObject = FsmVariable.None<FsmGameObject>();

    public FsmGameObject spawnPoint = FsmVariable.None<FsmGameObject>();

    public FsmVector3 position = FsmVariable.None<FsmVector3>();

    /// <summary>Euler angles in degrees.</summary>
    public FsmVector3 rotation = FsmVariable.None<FsmVector3>();

    /// <summary>The interest group; only its low 8 bits are used.</summary>
    public FsmInt networkGroup = new(0);

    public FsmGameObject storeObject = FsmVariable.None<FsmGameObject>();

    /// <summary>Values every machine's copy gets with it, in its view's instantiation data.</summary>
    public List<FsmVar> data = [];

    public override void OnEnter()
    {
        var values = data.Count == 0 ? null : data.Select(d => FsmValues.ReadValue(Fsm, d)).ToArray();
        new NetworkInstantiation(this, gameObject, spawnPoint, position, rotation, networkGroup, storeObject).Run(roomObject: true, values);
        Finish();
    }
}
