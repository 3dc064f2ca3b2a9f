/*
 * Tells a saved-game completion how its request ended; only Success comes with a result.
 */
namespace Splashmoor.Platform.GameServices;

public enum SavedGameRequestStatus
{
    Success,
    TimeoutError,
    InternalError,
    AuthenticationError,
    BadInputError,
}
