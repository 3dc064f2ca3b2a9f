/*
 * Tells servers apart; None is the offline transport's Kind before Connect.
 */
namespace Splashmoor.Net.Connection;

internal enum ServerKind
{
    None,
    NameServer,
    Master,
    GameServer,
}
