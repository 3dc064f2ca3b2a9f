using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;

namespace Splashmoor.Game.Actions.Views;

/// <summary>
/// Creates a networked object, owned by this player, on every machine in the room from the template that the
/// <see cref="gameObject"/> object names; <see cref="storeObject"/> takes the local copy.
/// </summary>
[ContentType]
internal sealed class NetInstantiate : NetActionBase
{
    public FsmGameObject gameObject = FsmVariable.None<FsmGameObject>();

    public FsmGameObject spawnPoint = FsmVariable.None<FsmGameObject>();

    public FsmVector3 position = FsmVariable.None<FsmVector3>();

    /// <summary>Euler angles in degrees.</summary>
    public FsmVector3 rotation = FsmVariable.None<FsmVector3>();

    /// <summary>The interest group; only its low 8 bits are used.</summary>
    public FsmInt networkGroup = new(0);

    public FsmGameObject storeObject = FsmVariable.None<FsmGameObject>();

    public override void OnEnter()
    {
        new NetworkInstantiation(this, gameObject, spawnPoint, position, rotation, networkGroup, storeObject).Run(roomObject: false);
        Finish();
    }
}
