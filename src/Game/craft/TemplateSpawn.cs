using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

/// <summary>Makes one object from a template at this object's place when the scene wakes: the rider's craft at the start, say.</summary>
public sealed class TemplateSpawn : Component
{
    public string template = string.Empty;

    protected override void Awake()
    {
        if (!World.Templates.Contains(template))
        {
            World.Log.Error($"TemplateSpawn on {GameObject.Name}: there is no template named \"{template}\".", this);
            return;
        }
        World.Templates.Instantiate(template, Transform.Position, Transform.Rotation);
    }
}
