using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

[ContentType]
internal enum MeshShapeKind
{
    Box,
    Grid,
    Sphere,

    /// <summary>A watercraft hull filling the box of the size, bow towards -Z.</summary>
    Hull,

    /// <summary>A seated rider, about 1.2 m tall.</summary>
    Rider,

    /// <summary>An arrow head pointing down, as wide and tall as the size.</summary>
    Marker,
}
