/*
 * A sequence calls Begin when it receives a wait and then polls IsOver on later frames until it
 * returns true.
 */
namespace Splashmoor.Engine.Core;

/// <summary>What a step sequence yields to wait for a time or a condition; yield null to wait one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds)
    {
        // Negated so that NaN, which fails every comparison, is refused along with negative
        // values.
        if (!(seconds >= 0f))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait is zero or more seconds.");
        return new SecondsWait(seconds);
    }

    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new ConditionWait(condition);
    }

    internal virtual void Begin(World world) { }

    internal abstract bool IsOver(World world);

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;

        /// <summary>
        /// The deadline counts from the yield, not from the creation of the wait.
        /// </summary>
        internal override void Begin(World world) => _until = world.Time.ElapsedDouble + seconds;

        /// <summary>
        /// The small slack absorbs rounding in the summed frame times.
        /// </summary>
        internal override bool IsOver(World world) => world.Time.ElapsedDouble + 1e-6 >= _until;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(World world) => condition();
    }
}
