using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>The base of tests that need one world without a server: entered for the whole test, its log captured.</summary>
public abstract class EnteredWorld : IDisposable
{
    private readonly WorldScope _scope;

    protected EnteredWorld()
    {
        World.Log.AddSink(Log);
        _scope = World.Enter();
    }

    protected World World { get; } = new();

    protected CapturingLogSink Log { get; } = new();

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
