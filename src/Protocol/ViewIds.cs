namespace Splashmoor.Protocol;

/// <summary>
/// View ids come in ranges of <see cref="PerActor"/>, one per actor number: actor 1 holds 1001 to 1999, and so on.
/// The range of actor 0, 1 to 999, holds the views of the scene and of room objects.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    /// <summary>The actor whose range holds the id; 0 for a scene view.</summary>
    public static int ActorOf(int viewId) => viewId / PerActor;

    public static bool IsValid(int viewId) => viewId > 0 && viewId % PerActor != 0;

    public static bool IsInRangeOf(int viewId, int actorNumber) => IsValid(viewId) && ActorOf(viewId) == actorNumber;
}
