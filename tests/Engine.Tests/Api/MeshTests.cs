/*
 * Checks the mesh data that the renderer depends on: a version number that rises with each write,
 * refusal of index lists that do not fit, and the split between a shared mesh and an object's own
 * copy. It then checks the shapes that the builder makes, down to the direction each triangle
 * faces, and reads material parameters back by name. No window is needed, as all of it is plain
 * data.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Engine.Tests.Api;

public class MeshTests
{
    [Fact]
    public void Mesh_EveryWrite_RaisesTheVersion()
    {
        var mesh = new Mesh();
        var versions = new List<int> { mesh.Version };

        // Vertices go in first because triangles are checked against the vertices present when
        // they are set.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        versions.Add(mesh.Version);
        mesh.Triangles = [0, 2, 1];
        versions.Add(mesh.Version);
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        versions.Add(mesh.Version);
        mesh.UV = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        versions.Add(mesh.Version);
        // The same positions as before: the version counts writes and does not compare contents.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        versions.Add(mesh.Version);
        mesh.RecalculateNormals();
        versions.Add(mesh.Version);

        Assert.Equal(versions.Count, versions.Distinct().Count());
        // Sorted order alone would allow equal neighbours; together with the distinct count above,
        // each version must be higher than the last.
        Assert.Equal(versions.Order(), versions);
    }

    [Fact]
    public void Mesh_TrianglesIndexingPastTheVertices_AreRefusedAndNothingChanges()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2] };
        var version = mesh.Version;

        // Three vertices allow indices 0 to 2, so 3 is one too far. The next line fails because
        // two indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        // The reverse case: the triangles in place still use index 2, so the vertices cannot
        // shrink to two.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.UnitX]);

        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Mesh_ReadArray_IsACopy()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero] };

        // Writes into the copy that the getter returned, which is then dropped.
        mesh.Vertices[0] = Vector3.One;

        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void MeshFilter_FirstRequestForItsMesh_GivesThisObjectItsOwnCopy()
    {
        using var world = new World();
        var shared = MeshBuilder.Grid(2, 2, 1, 1);
        var a = world.CreateGameObject("a").AddComponent<MeshFilter>();
        var b = world.CreateGameObject("b").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        // The first read of Mesh makes the copy; later reads return that same object, while
        // SharedMesh on the other filter stays as it was.
        var own = a.Mesh!;
        own.Vertices = own.Vertices.Select(v => v * 2).ToArray();

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.True(a.HasOwnMesh);
        Assert.Same(shared, b.SharedMesh);
        // Compared with a freshly built grid, since the shared mesh is the very object under
        // suspicion.
        Assert.Equal(MeshBuilder.Grid(2, 2, 1, 1).Vertices, shared.Vertices);
        Assert.Equal(own.Vertices, a.Mesh!.Vertices);
    }

    [Fact]
    public void Grid_OfColumnsByRows_LaysVerticesOutRowByRowWithUpNormalsAndFullUVs()
    {
        var grid = MeshBuilder.Grid(4, 3, 6, 2);

        Assert.Equal(12, grid.VertexCount);
        // Four by three vertices enclose 3 x 2 cells, each of two triangles, so 6 x 6 = 36
        // indices.
        Assert.Equal(3 * 2 * 6, grid.Triangles.Length);
        Assert.Equal(new Vector3(-3, 0, -1), grid.Vertices[0]);
        Assert.Equal(new Vector3(3, 0, -1), grid.Vertices[3]);
        // With four vertices to a row, index 8 is 2 x 4 + 0, the start of the third row; z has run
        // from -1 to 1 while x is back at -3.
        Assert.Equal(new Vector3(-3, 0, 1), grid.Vertices[8]);
        Assert.All(grid.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(Vector2.Zero, grid.UV[0]);
        Assert.Equal(Vector2.One, grid.UV[11]);
    }

    public static TheoryData<string, Mesh> Solids => new()
    {
        { "grid", MeshBuilder.Grid(3, 3, 2, 2) },
        { "box", MeshBuilder.Box(new Vector3(1, 2, 3)) },
        { "sphere", MeshBuilder.Sphere(1.5f) },
    };

    /// <summary>
    /// A triangle wound the wrong way would face away from its own normals, so winding and normals
    /// are checked against each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void BuiltMesh_EachTriangle_FacesTheWayItsNormalsPoint(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points out of the face by the right-hand rule, so
            // corners at the origin, Z and X give +Y. Its length is twice the area, and zero means
            // a collapsed triangle.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 0f, $"{name}: triangle {i / 3} is degenerate");
            // The three corner normals are added because on a curved shape they differ; only the
            // sign of the dot product matters, so nothing needs normalising.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Box_OfASize_SpansExactlyThatSize()
    {
        var (min, max) = MeshBuilder.Box(new Vector3(1, 2, 3)).Bounds();

        // The box is centred on the origin, so each side lies at half the size: 1, 2 and 3 give
        // 0.5, 1 and 1.5.
        Assert.Equal(new Vector3(-0.5f, -1, -1.5f), min);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), max);
    }

    [Fact]
    public void Material_VectorParameters_ReadBackByNameAndZeroWhenUnset()
    {
        var material = new Material { Shader = "Water" };

        material.SetVector("_Deform", new Vector4(1, 2, 3, 0));

        Assert.Equal(new Vector4(1, 2, 3, 0), material.GetVector("_Deform"));
        // A name that was never set reads as zero and does not throw, whereas setting a value
        // under an empty name is refused.
        Assert.Equal(Vector4.Zero, material.GetVector("_Other"));
        Assert.Throws<ArgumentException>(() => material.SetVector("", Vector4.One));
    }
}
