using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>The kinds of state-machine variable that travel in serialization updates, in the order they are carried.</summary>
[ContentType]
internal enum FsmNetVarTypes
{
    Bool = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Vector2 = 4,
    Vector3 = 5,
    Quaternion = 6,
    Rect = 7,
    Color = 8,
    Enum = 9,
}
