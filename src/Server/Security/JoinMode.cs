/*
 * Says how a join token admits its holder; unset means Create.
 */
namespace Splashmoor.Server.Security;

internal enum JoinMode : byte
{
    Create = 0,
    Join = 1,
    JoinOrCreate = 2,
    Rejoin = 3,
}
