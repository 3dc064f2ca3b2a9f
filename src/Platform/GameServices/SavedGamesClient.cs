/*
 * Checks saved-game requests and runs them against the store from the completion queue. Each
 * public method rejects a null callback at once, then passes its work to Complete, which posts it;
 * the sign-in check, the store call and the callback happen when the queue is pumped. Run turns
 * database errors into a status and Fail builds a failed result. The metadata's open flag links
 * the calls: an open returns it set, a commit clears it, and read and commit refuse without it.
 */
using Microsoft.Data.Sqlite;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Platform.GameServices;

/// <summary>
/// The saved games of the signed-in player: open (settling conflicts), read and commit, each completing
/// on the main thread a few frames later. A failure completes with its status and writes its reason to the log.
/// </summary>
public sealed class SavedGamesClient
{
    /// <summary>The most a saved game may hold.</summary>
    public const int MaxDataBytes = 3 * 1024 * 1024;
    private const int MaxNameLength = 100;

    private readonly GameServicesClient _services;
    private readonly SavedGameStore _store;
    private readonly CompletionQueue _completions;
    private readonly EngineLog _log;

    internal SavedGamesClient(GameServicesClient services, SavedGameStore store, CompletionQueue completions, EngineLog log)
    {
        _services = services;
        _store = store;
        _completions = completions;
        _log = log;
    }

    public void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(onOpened);
        _ = source; // the store is local: cache and network are the same place
        // The name is checked inside the posted work, so a bad one reaches the callback as
        // BadInputError instead of throwing here.
        Complete($"open \"{name}\"", onOpened, () =>
        {
            if (!IsValidName(name))
                return Fail<SavedGameMetadata>(SavedGameRequestStatus.BadInputError, $"\"{name}\" is not a saved game name (1 to {MaxNameLength} of A-Z a-z 0-9 - . _ ~)");
            return (SavedGameRequestStatus.Success, _store.Open(name, strategy), null);
        });
    }

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> onRead)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(onRead);
        // A read leaves the metadata open, so a commit can follow on the same one.
        Complete($"read \"{metadata.Name}\"", onRead, () => metadata.IsOpen
            ? (SavedGameRequestStatus.Success, _store.Read(metadata.Name), null)
            : Fail<byte[]>(SavedGameRequestStatus.BadInputError, "the saved game is not open"));
    }

    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> onCommitted)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(update);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(onCommitted);
        // The work runs frames later; the copy fixes the bytes as they are now, so the caller may
        // reuse its array.
        var copy = data.ToArray();
        Complete($"commit \"{metadata.Name}\"", onCommitted, () =>
        {
            // Tested when the work runs, not when it is posted: of two commits queued on one
            // metadata, the second finds it closed.
            if (!metadata.IsOpen)
                return Fail<SavedGameMetadata>(SavedGameRequestStatus.BadInputError, "the saved game is not open; a commit closes it, so open it again");
            // Exactly 3145728 bytes still passes. A refusal here comes before the flag is cleared,
            // so a smaller commit can be tried without opening again.
            if (copy.Length > MaxDataBytes)
                return Fail<SavedGameMetadata>(SavedGameRequestStatus.BadInputError, $"{copy.Length} bytes is more than the {MaxDataBytes} a saved game holds");
            // Cleared before the store call, so a commit that fails in the database also needs a
            // new open.
            metadata.IsOpen = false;
            return (SavedGameRequestStatus.Success, _store.Commit(metadata, update, copy), null);
        });
    }

    /// <summary>
    /// Sign-in is checked at delivery, and the queue keeps posting order, so a request posted right
    /// after Authenticate already sees its outcome.
    /// </summary>
    private void Complete<T>(string what, Action<SavedGameRequestStatus, T?> completion, Func<(SavedGameRequestStatus, T?, string?)> work) where T : class
    {
        _completions.Post(() =>
        {
            var (status, result, problem) = _services.IsAuthenticated
                ? Run(work)
                : Fail<T>(SavedGameRequestStatus.AuthenticationError, "no player is signed in");
            if (problem is not null)
                _log.Warning($"Saved games: {what} failed ({status}): {problem}.");
            else if (_services.DebugLogging)
                _log.Info($"Saved games: {what} done.");
            // Called outside Run, so a SqliteException from the callback is not mistaken for a
            // failure of the request.
            completion(status, result);
        });
    }

    private static (SavedGameRequestStatus, T?, string?) Run<T>(Func<(SavedGameRequestStatus, T?, string?)> work) where T : class
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            return Fail<T>(SavedGameRequestStatus.InternalError, e.Message);
        }
    }

    private static (SavedGameRequestStatus, T?, string?) Fail<T>(SavedGameRequestStatus status, string problem) where T : class => (status, null, problem);

    /// <summary>
    /// Null and empty names fail the length pattern; 100 characters pass and 101 do not. Only ASCII
    /// letters and digits count, so an accented letter fails.
    /// </summary>
    private static bool IsValidName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');
}
