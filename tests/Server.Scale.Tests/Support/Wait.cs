namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>Waits for a condition with a bounded timeout, for state that another thread or process changes.</summary>
internal static class Wait
{
    public static void Until(Func<bool> condition, string what, int timeoutMs = 10_000) =>
        Stepper.UntilInTime(condition, [], 0f, () => what, TimeSpan.FromMilliseconds(timeoutMs));
}
