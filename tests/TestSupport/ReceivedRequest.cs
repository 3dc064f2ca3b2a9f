namespace Splashmoor.TestSupport;

/// <param name="Query">The query as it came over the wire, still encoded, without the '?'.</param>
public sealed record ReceivedRequest(string Method, string Query, string? ContentType, string Body);
