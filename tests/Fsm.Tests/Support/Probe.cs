namespace Splashmoor.Fsm.Tests.Support;

/// <summary>Where test actions write what happened, in order.</summary>
public sealed class Probe
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);
}
