/*
 * Tests the four operations of close against the ICurrentRoom service of its world. A RoomFlags
 * double records the open and visible flags, and a world with no such service must leave the calls
 * without effect or log output.
 */
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class RoomGateTests : IDisposable
{
    private readonly GameplayWorld _world = new();
    private readonly close _gate;

    public RoomGateTests()
    {
        _gate = _world.Create("Gate").AddComponent<close>();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("closeroom", false, true)]
    [InlineData("closeroom openroom", true, true)]
    [InlineData("novisiroom", true, false)]
    [InlineData("closeroom novisiroom visiroom", false, true)]
    public void Operations_InARoom_SetOnlyTheirOwnFlag(string operations, bool open, bool visible)
    {
        var room = new RoomFlags();
        _world.World.Services.Set<ICurrentRoom>(room);

        // The names are looked up by reflection, so renaming a method on close breaks these cases
        // at run time, not at compile time. "closeroom novisiroom visiroom" takes (true, true) to
        // (false, true), (false, false) and (false, true).
        foreach (var operation in operations.Split(' '))
            typeof(close).GetMethod(operation)!.Invoke(_gate, null);

        Assert.Equal((open, visible), (room.Open, room.Visible));
    }

    [Fact]
    public void Operations_NoClientInTheWorld_DoNothing()
    {
        _gate.closeroom();
        _gate.openroom();
        _gate.novisiroom();
        _gate.visiroom();

        // This covers entries of every level, whereas disposing the world checks errors only.
        Assert.Empty(_world.Log.Entries);
    }

    // A room of bare flags, so that each operation's effect reads directly.
    private sealed class RoomFlags : ICurrentRoom
    {
        public bool Open { get; private set; } = true;

        public bool Visible { get; private set; } = true;

        public void SetOpen(bool open) => Open = open;

        public void SetVisible(bool visible) => Visible = visible;
    }
}
