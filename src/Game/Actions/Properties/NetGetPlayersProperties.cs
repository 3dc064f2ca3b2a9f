/*
 * Resolves the player reference on entry, keeps the outcome in a field and copies what was found
 * into the outputs. It sends no event of its own: when nobody is found, the outputs keep their
 * earlier values and the action still finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>
/// Copies the designated player's built-in values into the outputs that are given, and the custom properties of the
/// key rows as text; keys the player does not hold are skipped.
/// </summary>
[ContentType]
internal sealed class NetGetPlayersProperties : NetActionBase
{
    public PlayerReferenceProperty player = new();
    public FsmString nickname = FsmVariable.None<FsmString>();
    public FsmInt actorNumber = FsmVariable.None<FsmInt>();
    public FsmString userId = FsmVariable.None<FsmString>();
    public FsmBool isInactive = FsmVariable.None<FsmBool>();
    public FsmBool isLocal = FsmVariable.None<FsmBool>();
    public FsmBool isMasterClient = FsmVariable.None<FsmBool>();
    public FsmString[] customPropertyKeys = [];
    public FsmString[] customPropertiesValues = [];

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    /// <summary>Keeps <see cref="player"/> as it is.</summary>
    public override void Reset()
    {
        // Held aside across the base reset and put back, so the same reference object survives
        // whatever the base does to the fields.
        var kept = player;
        base.Reset();
        player = kept;
    }

    public override void OnEnter()
    {
        // Overwritten on each run, so it becomes null when the reference finds nobody and never
        // keeps an earlier player.
        _player = player.GetPlayer(this);
        if (_player is { } found)
            Read(found);
        Finish();
    }

    private void Read(Player found)
    {
        if (!nickname.IsNone)
            nickname.Value = found.NickName;
        if (!actorNumber.IsNone)
            actorNumber.Value = found.ActorNumber;
        // A player without a user id gives empty text, so the output never receives null.
        if (!userId.IsNone)
            userId.Value = found.UserId ?? string.Empty;
        if (!isInactive.IsNone)
            isInactive.Value = found.IsInactive;
        if (!isLocal.IsNone)
            isLocal.Value = found.IsLocal;
        if (!isMasterClient.IsNone)
            isMasterClient.Value = found.IsMasterClient;
        // The shorter list sets the number of rows: three keys with two outputs read two rows.
        for (var i = 0; i < KeyValueRows.Count(customPropertyKeys, customPropertiesValues); i++)
        {
            var output = customPropertiesValues[i];
            // A row with a none output or a key not held leaves its output untouched, and the
            // later rows are still read. Text is copied as it is; any other value, null included,
            // goes through PropertyTable.ValueText.
            if (!output.IsNone && found.CustomProperties.TryGetValue(customPropertyKeys[i].Value, out var value))
                output.Value = value as string ?? PropertyTable.ValueText(value);
        }
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKeys), customPropertyKeys, nameof(customPropertiesValues), customPropertiesValues);
}
