using Microsoft.Data.Sqlite;
using Splashmoor.Engine.Logging;
using Splashmoor.Platform.Storage;

namespace Splashmoor.Platform.GameServices;

/// <summary>
/// The desktop game services: a local profile stands in for the store account. Once activated, sign-in
/// signs in the profile, making it on first use with the configured name, and the saved games open for it.
/// </summary>
public sealed class GameServicesClient
{
    private readonly PlatformDatabase _database;
    private readonly PlatformOptions _options;
    private readonly CompletionQueue _completions;
    private readonly EngineLog _log;

    internal GameServicesClient(PlatformDatabase database, PlatformOptions options, CompletionQueue completions, EngineLog log)
    {
        _database = database;
        _options = options;
        _completions = completions;
        _log = log;
        SavedGames = new SavedGamesClient(this, new SavedGameStore(database, options.Clock), completions, log);
    }

    /// <summary>Writes each operation to the log, not only its failures.</summary>
    public bool DebugLogging { get; set; }

    /// <summary>Whether the local-user queries answer through these services.</summary>
    public bool IsActivated { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's name; none before sign-in.</summary>
    public string? UserName { get; private set; }

    public SavedGamesClient SavedGames { get; }

    public void Activate() => IsActivated = true;

    public void Authenticate(Action<SignInStatus> onSignedIn)
    {
        ArgumentNullException.ThrowIfNull(onSignedIn);
        _completions.Post(() =>
        {
            var status = SignIn(out var problem);
            if (problem is not null)
                _log.Warning($"Game services: sign-in ended with {status}: {problem}.");
            else if (DebugLogging)
                _log.Info($"Game services: signed in as {UserName}.");
            onSignedIn(status);
        });
    }

    private SignInStatus SignIn(out string? problem)
    {
        problem = null;
        if (!IsActivated)
        {
            problem = "the game services have not been activated";
            return SignInStatus.InternalError;
        }
        try
        {
            var exists = _database.Scalar("SELECT 1 FROM profile WHERE id = 1") is not null;
            if (!exists && !_options.SignInOnFirstUse)
            {
                problem = "there is no local profile and sign-in on first use is off";
                return SignInStatus.Canceled;
            }
            _database.Execute(
                "INSERT INTO profile (id, user_name, created_utc) VALUES (1, $name, $now) ON CONFLICT (id) DO UPDATE SET user_name = excluded.user_name",
                ("$name", _options.PlayerName), ("$now", _options.Clock.GetUtcNow().ToString("O")));
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return SignInStatus.InternalError;
        }
        IsAuthenticated = true;
        UserName = _options.PlayerName;
        return SignInStatus.Success;
    }
}
