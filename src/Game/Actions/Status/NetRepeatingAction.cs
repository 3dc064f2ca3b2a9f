using Splashmoor.Game.Bridge;

namespace Splashmoor.Game.Actions.Status;

/// <summary>A network action that reads on entering and finishes, or, with <see cref="everyFrame"/>, reads again every frame until its state is left.</summary>
internal abstract class NetRepeatingAction : NetActionBase
{
    public bool everyFrame;

    public override void OnEnter()
    {
        Read();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Read();

    protected abstract void Read();
}
