/*
 * Exercises sign-in and the saved games client as a game would: open a name, then commit to or
 * read from the metadata that the open returned. Requests answer through callbacks, so OpenResult,
 * Commit and Read step the world until a result is there. Except where a missing sign-in is the
 * point, a test must sign in first. Metadata is good for one commit, and two opens of the same
 * version can both commit, which leaves a conflict for the next open.
 */
using System.Text;
using Splashmoor.Platform.GameServices;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.GameServices;

public sealed class SavedGamesTests : IDisposable
{
    private readonly PlatformWorld _world = new();

    private SavedGamesClient SavedGames => _world.Services.GameServices.SavedGames;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void SignIn_FirstUse_MakesTheProfileWithTheConfiguredName()
    {
        // Needs a world of its own, as the shared one has the default options.
        using var world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, PlayerName = "Marisol" });
        SignInStatus? status = null;
        world.Services.GameServices.Activate();
        world.Services.GameServices.Authenticate(s => status = s);
        world.Step();
        Assert.Null(status); // a sign-in answers a few frames later, never in the frame it was asked
        world.StepUntil(() => status is not null);
        Assert.Equal((SignInStatus.Success, "Marisol"), (status, world.Services.GameServices.UserName));
    }

    [Fact]
    public void SignIn_NoProfileAndFirstUseOff_IsCancelled()
    {
        using var world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, SignInOnFirstUse = false });
        SignInStatus? status = null;
        world.Services.GameServices.Activate();
        world.Services.GameServices.Authenticate(s => status = s);
        // A cancelled sign-in also answers through the callback, so the wait ends here just as for
        // a success.
        world.StepUntil(() => status is not null);
        Assert.Equal(SignInStatus.Canceled, status);
        Assert.False(world.Services.GameServices.IsAuthenticated);
        Assert.Contains(world.Log.Warnings, w => w.Message.Contains("sign-in on first use is off", StringComparison.Ordinal));
    }

    [Fact]
    public void CommitThenRead_NewOpen_ReturnsTheBytesCommitted()
    {
        _world.SignIn();
        var data = Encoding.UTF8.GetBytes("Ação ∣ 水");
        Assert.Equal(SavedGameRequestStatus.Success, Commit(Open("slot-1"), data).Status);
        // Opened anew, so the bytes come from the store and not from the metadata used for the
        // commit.
        Assert.Equal(data, Read(Open("slot-1")));
    }

    [Fact]
    public void Open_NeverSaved_ReadsEmpty() 
    {
        _world.SignIn();
        // Opening a name that was never saved succeeds, and its data is an empty array, not null.
        Assert.Empty(Read(Open("fresh")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("with space")]
    [InlineData("a'; DROP TABLE saved_games; --")]
    public void Open_NameOutsideTheRules_FailsWithBadInput(string name)
    {
        _world.SignIn();
        var (status, metadata) = OpenResult(name);
        // An empty name, a path, a space and a quote are all turned down by the same rule: a
        // status and null metadata, not an exception.
        Assert.Equal((SavedGameRequestStatus.BadInputError, null), (status, metadata));
        Assert.Contains(_world.Log.Warnings, w => w.Message.Contains("is not a saved game name", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_NotSignedIn_FailWithAuthenticationError()
    {
        // The name is a valid one, so the missing sign-in is the only reason to fail.
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, OpenResult("savegames").Status);
    }

    [Fact]
    public void Commit_SecondTimeOnOneOpen_FailsAndKeepsTheFirst()
    {
        _world.SignIn();
        var opened = Open("savegames");
        Assert.Equal(SavedGameRequestStatus.Success, Commit(opened, [1]).Status);
        // The first commit used up this metadata, so the second is refused outright; it isn't
        // treated as a conflict, as commits from two separate opens are.
        Assert.Equal(SavedGameRequestStatus.BadInputError, Commit(opened, [2]).Status);
        Assert.Equal([1], Read(Open("savegames")));
    }

    [Fact]
    public void Commit_LargerThanASavedGameHolds_FailsWithBadInput()
    {
        _world.SignIn();
        // One byte over is the smallest size that must fail. The read after it shows that nothing
        // was stored.
        Assert.Equal(SavedGameRequestStatus.BadInputError, Commit(Open("savegames"), new byte[SavedGamesClient.MaxDataBytes + 1]).Status);
        Assert.Empty(Read(Open("savegames")));
    }

    // Two opens of one version, both committed: the later commit is a conflict that the next open settles.
    [Theory]
    [InlineData(ConflictResolutionStrategy.UseLongestPlaytime, 90, 30, 1)]
    [InlineData(ConflictResolutionStrategy.UseLongestPlaytime, 30, 90, 2)]
    [InlineData(ConflictResolutionStrategy.UseLongestPlaytime, 30, 30, 2)]
    [InlineData(ConflictResolutionStrategy.UseMostRecentlySaved, 90, 30, 2)]
    public void Open_TwoCommitsOnOneVersion_KeepsTheVersionTheStrategyPicks(ConflictResolutionStrategy strategy, int firstMinutes, int secondMinutes, byte winner)
    {
        _world.SignIn();
        // Both opens must come before either commit. If the second came after the first commit, it
        // would rest on the new version and there would be no conflict.
        var first = Open("savegames");
        var second = Open("savegames");
        Commit(first, [1], TimeSpan.FromMinutes(firstMinutes));
        Commit(second, [2], TimeSpan.FromMinutes(secondMinutes));

        // The strategy of this open decides. By playtime, 90 against 30 minutes keeps the first
        // and a tie at 30 keeps the later commit; by most recent, the second wins although it has
        // only 30 against 90.
        var settled = Open("savegames", strategy);
        Assert.Equal([winner], Read(settled));
        // The played time comes with the winning data; the two times aren't added up.
        Assert.Equal(TimeSpan.FromMinutes(winner == 1 ? firstMinutes : secondMinutes), settled.TotalTimePlayed);
        // This open uses the default, longest playtime. In the last case that would favour the
        // first commit, so getting the second again shows that the conflict was settled for good.
        Assert.Equal([winner], Read(Open("savegames")));
    }

    /// <summary>
    /// For tests that need the open to work; those that expect a failure call OpenResult and look
    /// at the status.
    /// </summary>
    private SavedGameMetadata Open(string name, ConflictResolutionStrategy strategy = ConflictResolutionStrategy.UseLongestPlaytime)
    {
        var (status, metadata) = OpenResult(name, strategy);
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return metadata!;
    }

    /// <summary>
    /// A failed open sets the result too, with null metadata, so the wait ends either way.
    /// </summary>
    private (SavedGameRequestStatus Status, SavedGameMetadata? Metadata) OpenResult(string name, ConflictResolutionStrategy strategy = ConflictResolutionStrategy.UseLongestPlaytime)
    {
        (SavedGameRequestStatus, SavedGameMetadata?)? result = null;
        SavedGames.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, strategy, (s, m) => result = (s, m));
        _world.StepUntil(() => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// The status is returned unchecked, so a test that relies on the commit has to check it.
    /// Without played, the update carries no played time.
    /// </summary>
    private (SavedGameRequestStatus Status, SavedGameMetadata? Metadata) Commit(SavedGameMetadata opened, byte[] data, TimeSpan? played = null)
    {
        (SavedGameRequestStatus, SavedGameMetadata?)? result = null;
        SavedGames.CommitUpdate(opened, new SavedGameMetadataUpdate(PlayedTime: played), data, (s, m) => result = (s, m));
        _world.StepUntil(() => result is not null);
        return result!.Value;
    }

    private byte[] Read(SavedGameMetadata opened)
    {
        (SavedGameRequestStatus Status, byte[]? Data)? result = null;
        SavedGames.ReadBinaryData(opened, (s, d) => result = (s, d));
        _world.StepUntil(() => result is not null);
        Assert.Equal(SavedGameRequestStatus.Success, result!.Value.Status);
        return result.Value.Data!;
    }
}
