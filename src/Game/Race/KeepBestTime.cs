using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Race;

/// <summary>
/// Keeps the best finish time in a save record (seconds as invariant text; empty before any): a finish time faster than
/// the record's replaces it and sends <see cref="newBest"/>; the best time is also stored as the text a screen shows.
/// With <see cref="everyFrame"/> the record is read again every frame, for a record that is still loading.
/// </summary>
[ContentType]
internal sealed class KeepBestTime : FsmStateAction
{
    public const string NoBest = "No best time yet";

    public FsmString record = new(string.Empty);
    public FsmFloat finishTime = FsmVariable.None<FsmFloat>();
    public FsmString storeRecord = FsmVariable.None<FsmString>();
    public FsmString storeText = FsmVariable.None<FsmString>();
    public FsmEvent? newBest;
    public bool everyFrame;

    public override void OnEnter()
    {
        if (Keep()) SendEvent(newBest);
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Keep();

    private static float? Parse(string? record) =>
        float.TryParse(record, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f && float.IsFinite(seconds) ? seconds : null;

    private bool Keep()
    {
        var best = Parse(record.IsNone ? null : record.Value);
        var time = finishTime.IsNone ? 0f : finishTime.Value;
        var better = time > 0f && float.IsFinite(time) && (best is null || time < best);
        if (better) best = time;
        if (!storeRecord.IsNone) storeRecord.Value = best?.ToString("0.000", CultureInfo.InvariantCulture) ?? string.Empty;
        if (!storeText.IsNone) storeText.Value = best is { } seconds ? "Best time " + RaceHud.FormatTime(seconds) : NoBest;
        return better;
    }
}
