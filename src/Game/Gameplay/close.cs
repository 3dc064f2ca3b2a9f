using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// The room gate: closes or opens the current room to new players and hides or shows it in room
/// listings. The scene calls these; with no multiplayer client in the world they do nothing.
/// </summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
internal sealed class close : Component
#pragma warning restore CS8981
{
    public void closeroom() => Room?.SetOpen(false);

    public void openroom() => Room?.SetOpen(true);

    public void novisiroom() => Room?.SetVisible(false);

    public void visiroom() => Room?.SetVisible(true);

    private ICurrentRoom? Room => World.Services.TryGet<ICurrentRoom>(out var room) ? room : null;
}
