using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>The registered component of a kind in one world; it reads as none once destroyed.</summary>
internal sealed class Registered<T> where T : Component
{
    private T? _instance;

    public T? Instance
    {
        get => _instance.OrNone();
        set => _instance = value;
    }
}
