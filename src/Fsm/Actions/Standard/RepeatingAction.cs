namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Does its work on entering and finishes, or, with <see cref="everyFrame"/>, repeats it every frame until the state is left.</summary>
public abstract class RepeatingAction : FsmStateAction
{
    public bool everyFrame;

    public override void OnEnter()
    {
        DoWork();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => DoWork();

    protected abstract void DoWork();
}
