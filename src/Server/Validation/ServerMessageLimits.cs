/*
 * Builds a new MessageLimits from the server's settings on each call; the table count limit is
 * taken from MaxPropertiesPerTable.
 */
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Server.Validation;

internal static class ServerMessageLimits
{
    public static MessageLimits From(ServerSettings settings) => new()
    {
        MaxNameLength = settings.MaxNameLength,
        MaxTextLength = settings.MaxTextLength,
        MaxArrayLength = settings.MaxArrayLength,
        MaxTableCount = settings.MaxPropertiesPerTable,
    };
}
