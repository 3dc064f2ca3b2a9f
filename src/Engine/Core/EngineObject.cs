namespace Splashmoor.Engine.Core;

/// <summary>Anything the engine owns that can be destroyed: game objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once destroyed; the object then reads as none everywhere.</summary>
    public bool IsDestroyed { get; private protected set; }

    public abstract string Name { get; set; }

    public override string ToString() => IsDestroyed ? "null" : Name;
}
