/*
 * Lists the world's state machines in a panel at the top right. Draw takes its text from Lines,
 * which is rebuilt on each call, and sizes the panel to the number of lines.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Runtime;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>The F1 view: every state machine of the world with the state it is in.</summary>
internal static class MachineOverlay
{
    public static IReadOnlyList<string> Lines(World world) =>
        [.. FsmRuntime.Of(world).Machines.Where(m => !m.IsDestroyed).Select(m =>
            $"{m.GameObject.Name} : {m.FsmName}  <color=#7fdfff>{(m.ActiveState is null ? "(not started)" : m.ActiveStateName)}</color>{(m.IsActiveAndEnabled ? string.Empty : "  <color=grey>(off)</color>")}")];

    public static void Draw(World world, UiCanvas canvas)
    {
        var lines = Lines(world);
        // Ten machines give 24 + 190 = 214 reference units; the cap leaves 16 free above and
        // below.
        var height = Math.Min(UiCanvas.ReferenceHeight - 32f, 24f + lines.Count * 19f);
        var bounds = canvas.ToScreen(new(UiCanvas.ReferenceWidth - 536f, 16f, 520f, height));
        UiRenderer.DrawLog(lines.Count == 0 ? ["No state machines."] : lines, 0, bounds, 16f * canvas.Scale, EngineColor.White);
    }
}
