using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Scenes;

/// <summary>A loaded scene: a name, its place in the build order, and the objects that belong to it.</summary>
public sealed class Scene
{
    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Place in the build order; -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IEnumerable<GameObject> RootObjects => World.Objects.Where(o => o.Transform.Parent is null && o.Scene == this);

    public override string ToString() => Name;
}
