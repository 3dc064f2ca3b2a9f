namespace Splashmoor.App.Rendering;

/// <summary>What the renderer sent to the graphics card for the last frame's scene.</summary>
internal readonly record struct RenderStats(int MeshDraws, int Triangles, int SprayQuads);
