using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Platform.GameServices;

namespace Splashmoor.Game.Services;

/// <summary>
/// Keeps the game's save data, an opaque text, in the player's saved game "savegames": with
/// <see cref="issaving"/> set a transfer writes <see cref="database"/>, otherwise it reads it back.
/// </summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
internal sealed class gameservicessave : Component
#pragma warning restore CS8981
{
    public const string SAVE_NAME = "savegames";

    /// <summary>Ends every record; a load keeps the text before the first one.</summary>
    public const char Separator = '\u2223';

    public const string Saved = "successfully add data to cloud";

    // Strict both ways: a text that cannot be written as UTF-8 is not saved, and bytes that are not UTF-8 are not loaded.
    // Records saved as 7-bit ASCII are UTF-8 as they stand.
    private static readonly UTF8Encoding Record = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string? database;
    public string? debugstringsave;
    public bool issaving;

    /// <summary>Starts one transfer; its direction is what <see cref="issaving"/> says when the save has opened.</summary>
    public void savetocloud()
    {
        if (!World.Services.TryGet<GameServicesClient>(out var services) || !services.IsAuthenticated) return;
        services.SavedGames.OpenWithAutomaticConflictResolution(SAVE_NAME, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, savedgameopen);
    }

    public void savedgameopen(SavedGameRequestStatus status, SavedGameMetadata? metadata)
    {
        if (status != SavedGameRequestStatus.Success || metadata is null) return;
        var savedGames = World.Services.Get<GameServicesClient>().SavedGames;
        if (!issaving)
        {
            savedGames.ReadBinaryData(metadata, ReadDataFromCloud);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Record.GetBytes(GetDataToStoreinCloud());
        }
        catch (EncoderFallbackException e)
        {
            World.Log.Error($"gameservicessave: the save data is not saved: it holds a broken character ({e.Message}).", this);
            return;
        }
        savedGames.CommitUpdate(metadata, SavedGameMetadataUpdate.Empty, bytes, saveupdate);
    }

    public string GetDataToStoreinCloud() => (database ?? string.Empty) + Separator;

    public void ReadDataFromCloud(SavedGameRequestStatus status, byte[]? bytes)
    {
        if (status != SavedGameRequestStatus.Success || bytes is null) return;
        string text;
        try
        {
            text = Record.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            World.Log.Error($"gameservicessave: the saved game \"{SAVE_NAME}\" is not UTF-8 text; the save data is left as it was.", this);
            return;
        }
        LoadDataFromCloudToOurGame(text);
    }

    public void LoadDataFromCloudToOurGame(string savedata)
    {
        ArgumentNullException.ThrowIfNull(savedata);
        database = savedata.Split(Separator)[0];
    }

    public void saveupdate(SavedGameRequestStatus status, SavedGameMetadata? metadata)
    {
        if (status == SavedGameRequestStatus.Success)
            debugstringsave = Saved;
    }
}
