/*
 * Reports how a sign-in ended; Canceled means no profile exists and creating one is off.
 */
namespace Splashmoor.Platform.GameServices;

public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}
