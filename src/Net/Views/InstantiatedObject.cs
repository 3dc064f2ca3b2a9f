using Splashmoor.Engine.Core;

namespace Splashmoor.Net.Views;

/// <summary>An object this client created from a template for the room, known by its first view's id.</summary>
internal sealed record InstantiatedObject(int Id, GameObject Root, int Creator, bool IsRoomObject);
