namespace Splashmoor.Server;

/// <summary>The server could not start for a reason its operator can fix: a port taken, an address that does not resolve.</summary>
public sealed class ServerStartException : Exception
{
    public ServerStartException()
    {
    }

    public ServerStartException(string message)
        : base(message)
    {
    }

    public ServerStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
