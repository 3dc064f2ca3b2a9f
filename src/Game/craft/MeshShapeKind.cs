using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

[ContentType]

public enum MeshShapeKind
{
    Box,
    Grid,
    Sphere,
}
