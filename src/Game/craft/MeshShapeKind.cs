/*
 * Lists the shape choices; Box, as zero, is the default value.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

[ContentType]

internal enum MeshShapeKind
{
    Box,
    Grid,
    Sphere,
}
