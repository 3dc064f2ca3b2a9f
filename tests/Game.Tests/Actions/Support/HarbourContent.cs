using Splashmoor.Fsm.Content;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>
/// A content folder for the network actions: the scene "Harbour" that launches a "Buoy" on joining a room, and a
/// machine file that names every action of views, remote events and status queries with its fields.
/// </summary>
public static class HarbourContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Actions", "Support", "Content", "harbour");

    public static ContentTypes Types() => GameContentTypes.Create();
}
