namespace Splashmoor.Net;

/// <summary>A region of the service and its master; the ping is -1 until measured.</summary>
public sealed record Region(string Code, string Host, int Port)
{
    public int Ping { get; internal set; } = -1;

    public override string ToString() => $"{Code}:{Ping}ms";
}
