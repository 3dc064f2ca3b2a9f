namespace Splashmoor.Game.Craft;

public enum MeshShapeKind
{
    Box,
    Grid,
    Sphere,
}
