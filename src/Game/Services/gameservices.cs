/*
 * Signs the player in through the world's `GameServicesClient` and keeps the outcome as text.
 * `Initialize` activates the client and then starts authentication. The client answers through
 * `succescallback`, which sets `estado` and, on success, `PlayerUserName`.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Platform.GameServices;

namespace Splashmoor.Game.Services;

/// <summary>Activates the game services and signs the player in; the outcome is the state text <see cref="estado"/>.</summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
internal sealed class gameservices : Component
#pragma warning restore CS8981
{
    public const string Nothing = "nada";
    public const string Started = "iniciou";
    public const string SignedIn = "logou";
    public const string InternalError = "Internak error text";
    public const string NotSignedIn = "Não logou";

    public string estado = Nothing;

    /// <summary>The signed-in player's user name; none until a sign-in succeeds.</summary>
    public string? PlayerUserName;

    public void Initialize()
    {
        if (ServiceLookup.Require<GameServicesClient>(this) is not { } services) return;
        services.DebugLogging = true;
        services.Activate();
        // Set before authentication starts, so an answer that comes back within the call is not
        // overwritten by "iniciou".
        estado = Started;
        signinuserwithgameservices();
    }

    /// <summary>
    /// Leaves `estado` alone until the answer comes; with no client, the lookup logs an error and
    /// no answer follows.
    /// </summary>
    public void signinuserwithgameservices() => ServiceLookup.Require<GameServicesClient>(this)?.Authenticate(succescallback);

    public void succescallback(SignInStatus status)
    {
        switch (status)
        {
            case SignInStatus.Success:
                estado = SignedIn;
                PlayerUserName = World.Services.Get<GameServicesClient>().UserName;
                break;
            case SignInStatus.InternalError:
                estado = InternalError;
                break;
            default:
                // Every status other than success and internal error ends here.
                estado = NotSignedIn;
                break;
        }
    }
}
