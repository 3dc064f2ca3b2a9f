using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Fsm.Tests.Support;

/// <summary>A component whose settings refer to other objects and hold a settings record.</summary>
[ContentType]
public sealed class Follower : Component
{
    public Transform? target;
    public GameObject? other;
    public Material? look;
    public List<float> speeds = [];
}
