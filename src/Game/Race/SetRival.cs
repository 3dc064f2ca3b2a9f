using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Craft;

namespace Splashmoor.Game.Race;

/// <summary>
/// Makes the craft on an object a rival of a solo race: steered round the gates, tagged "Rival", and named and painted
/// after its place on the grid. The first rival takes <see cref="names"/>[0] and <see cref="bestSkill"/>; the skill falls
/// evenly to <see cref="worstSkill"/> at the last of <see cref="count"/>. A <see cref="riderName"/> names it instead.
/// </summary>
[ContentType]
internal sealed class SetRival : FsmStateAction
{
    public const string RivalTag = "Rival";

    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();

    /// <summary>The rival's place among the rivals, from 0.</summary>
    public FsmInt index = new(0);

    public FsmInt count = new(1);

    public List<string> names = [];

    public FsmString riderName = FsmVariable.None<FsmString>();

    public FsmFloat bestSkill = new(0.97f);

    public FsmFloat worstSkill = new(0.86f);

    public override void OnEnter()
    {
        if (ResolveOwner(gameObject) is { } craft && craft.IsAlive())
        {
            var i = Math.Max(0, index.Value);
            craft.Tag = RivalTag;
            craft.Name = !riderName.IsNone ? riderName.Value : i < names.Count ? names[i] : $"Rival {i + 1}";
            craft.GetComponent<RiderLook>()?.Apply(craft.Name, RiderLook.ColorOf(i + 1));
            if (craft.GetComponent<Pilot>() is { } pilot)
            {
                pilot.mode = PilotMode.Gates;
                pilot.skill = float.Lerp(bestSkill.Value, worstSkill.Value, count.Value > 1 ? Math.Min(1f, i / (float)(count.Value - 1)) : 0f);
            }
        }
        Finish();
    }
}
