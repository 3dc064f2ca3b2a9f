/*
 * Covers sign-in through gameservices and the cloud save that gameservicessave builds on it. A
 * component's issaving flag decides whether savetocloud writes or reads, and its database string
 * travels as UTF-8 text followed by the separator U+2223. Tests first sign in, then run transfers
 * by stepping the world until the log shows the outcome. Stored and Store go to the saved game
 * directly, so the bytes can be checked or planted without the component under test.
 */
using System.Text;
using Splashmoor.Game.Services;
using Splashmoor.Platform;
using Splashmoor.Platform.GameServices;

namespace Splashmoor.Game.Tests.Services;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// The options are built anew, so the data folder has to be carried over or the services would
    /// not use the world's own fresh folder.
    /// </summary>
    private readonly ServicesWorld _world = new(o => new PlatformOptions { DataFolder = o.DataFolder, PlayerName = "Marisol" });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Initialize_FirstUse_SignsTheProfileIn()
    {
        var services = _world.Add<gameservices>();
        Assert.Equal("nada", services.estado);
        services.Initialize();
        Assert.Equal("iniciou", services.estado);
        // The state reads "iniciou" while the sign-in is pending; leaving it, to whichever result,
        // ends the wait.
        _world.StepUntil(() => services.estado != "iniciou");
        Assert.Equal(("logou", "Marisol"), (services.estado, services.PlayerUserName));
    }

    [Fact]
    public void Initialize_SignInCancelled_SaysNotSignedInAndKeepsTheName()
    {
        using var world = new ServicesWorld(o => new PlatformOptions { DataFolder = o.DataFolder, SignInOnFirstUse = false });
        var services = world.Add<gameservices>();
        services.PlayerUserName = "before";
        services.Initialize();
        world.StepUntil(() => services.estado != "iniciou");
        Assert.Equal(("Não logou", "before"), (services.estado, services.PlayerUserName));
    }

    [Fact]
    public void Savetocloud_BeforeSignIn_ChangesNothing()
    {
        var save = _world.Add<gameservicessave>();
        save.database = "abc";
        save.issaving = true;
        save.savetocloud();
        // Twenty steps give a wrongly started transfer time to show itself in the log or in the
        // debug string.
        _world.Step(20);
        Assert.Null(save.debugstringsave);
        Assert.Empty(_world.Log.Entries);
    }

    /// <summary>
    /// Loading cuts at the first separator, not at the one the save appended. The fourth text
    /// contains U+2223 itself, so it comes back as "Ação: 3 voltas, 水 ", with its trailing space.
    /// Null is stored as an empty text and comes back as "".
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Ação: 3 voltas, 水 ∣ and on", "Ação: 3 voltas, 水 ")]
    [InlineData("line one\nline two 🌊", "line one\nline two 🌊")]
    public void SaveThenLoad_Database_ComesBackUpToItsFirstSeparator(string? saved, string loaded)
    {
        var save = SignedInSave();
        save.database = saved;
        Transfer(save, saving: true);
        Assert.Equal("successfully add data to cloud", save.debugstringsave);
        Assert.Equal(Encoding.UTF8.GetBytes((saved ?? string.Empty) + "\u2223"), Stored());

        // Overwritten so that the loaded value can't be mistaken for the one left over from
        // saving.
        save.database = "overwritten";
        Transfer(save, saving: false);
        Assert.Equal(loaded, save.database);
    }

    [Theory]
    [InlineData(new byte[] { 0x61, 0x62, 0x63 }, "abc")] // an old record with no separator
    [InlineData(new byte[] { 0x61, 0x62, 0x63, 0xE2, 0x88, 0xA3 }, "abc")]
    [InlineData(new byte[0], "")]
    public void Load_RecordAsStored_SetsTheDatabase(byte[] record, string loaded)
    {
        var save = SignedInSave();
        Store(record);
        Transfer(save, saving: false);
        Assert.Equal(loaded, save.database);
    }

    [Fact]
    public void Load_RecordNotUtf8_LeavesTheDatabaseAndSaysSo()
    {
        _world.ErrorsExpected = true;
        var save = SignedInSave();
        // The byte 0xFF occurs nowhere in valid UTF-8, so decoding this record fails and the
        // database has to keep its value.
        Store([0x61, 0xFF, 0x62]);
        save.database = "kept";
        Transfer(save, saving: false, expectCompletion: false);
        Assert.Equal("kept", save.database);
        Assert.Contains("is not UTF-8 text", Assert.Single(_world.Log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Save_DatabaseWithABrokenCharacter_IsNotSavedAndSaysSo()
    {
        _world.ErrorsExpected = true;
        var save = SignedInSave();
        save.database = "ok";
        Transfer(save, saving: true);
        // The first save set this confirmation; clearing it makes the null check below speak for
        // the second save alone.
        save.debugstringsave = null;
        // U+D83C is the first half of a surrogate pair with no second half, which has no UTF-8
        // form. The earlier record "ok" must survive the refused save.
        save.database = "half a pair \uD83C";
        Transfer(save, saving: true, expectCompletion: false);
        Assert.Null(save.debugstringsave);
        Assert.Equal(Encoding.UTF8.GetBytes("ok\u2223"), Stored());
        Assert.Single(_world.Log.Errors);
    }

    private gameservicessave SignedInSave()
    {
        var services = _world.Add<gameservices>();
        services.Initialize();
        _world.StepUntil(() => services.estado == "logou");
        return _world.Add<gameservicessave>("Save");
    }

    // One transfer; a load is done when the read has been answered, a save when its confirmation is set.
    private void Transfer(gameservicessave save, bool saving, bool expectCompletion = true)
    {
        save.issaving = saving;
        // Entries from earlier transfers are skipped, otherwise an old commit or read line would
        // end the wait at once.
        var before = _world.Log.Entries.Count;
        save.savetocloud();
        // When failure is expected, an error ends the wait as well. That check looks at the whole
        // log, so the log must hold no error before the call.
        _world.StepUntil(() => _world.Log.Entries.Skip(before).Any(e => e.Message.StartsWith(saving ? "Saved games: commit" : "Saved games: read", StringComparison.Ordinal))
            || (!expectCompletion && _world.Log.Errors.Any()));
    }

    /// <summary>
    /// Opening and reading answer through callbacks, so the world has to be stepped until the data
    /// arrives. An empty record still ends the wait, since the test is for null and not for length.
    /// </summary>
    private byte[] Stored()
    {
        byte[]? data = null;
        var savedGames = _world.Platform.GameServices.SavedGames;
        savedGames.OpenWithAutomaticConflictResolution("savegames", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
            (_, m) => savedGames.ReadBinaryData(m!, (_, d) => data = d));
        _world.StepUntil(() => data is not null);
        return data!;
    }

    /// <summary>
    /// Uses the same saved game name as the component, "savegames", so its next load finds these
    /// bytes.
    /// </summary>
    private void Store(byte[] record)
    {
        var done = false;
        var savedGames = _world.Platform.GameServices.SavedGames;
        savedGames.OpenWithAutomaticConflictResolution("savegames", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
            (_, m) => savedGames.CommitUpdate(m!, SavedGameMetadataUpdate.Empty, record, (_, _) => done = true));
        _world.StepUntil(() => done);
    }
}
