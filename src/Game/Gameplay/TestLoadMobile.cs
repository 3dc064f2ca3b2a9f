using System.Globalization;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Traces a scene's start-up in the engine log: creation, start and first frame, each with the local
/// date and time, so that the three stamps show how long the scene took to reach its first frame.
/// </summary>
[ContentType]
internal sealed class TestLoadMobile : Component
{
    // Not a scene setting: the trace of the first frame happens once.
    internal bool Test = true;

    protected override void Awake() => Trace("Load Game (AWAKE)");

    protected override void Start() => Trace("Inicio Game (START)");

    protected override void Update()
    {
        if (!Test) return;
        Trace("Primeiro Frame (UPDATE)");
        Test = false;
    }

    private void Trace(string moment)
    {
        World.Log.Warning(moment);
        // The trace is of the device's own date and time, not of the world's.
#pragma warning disable RS0030
        World.Log.Warning(DateTime.Now.ToString(CultureInfo.CurrentCulture));
#pragma warning restore RS0030
    }
}
