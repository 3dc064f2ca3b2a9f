/*
 * Tests ondulacao, which moves mesh vertices whose scaled distance from the object lies inside a
 * band. Most tests build a single object with CreateWave, call StartWave, step the shared
 * GameplayWorld and read the mesh back, either its positions or its Version, which counts writes.
 * Others drive the wave through a trigger volume or compare it bit for bit with PlainWaveStep.
 * xUnit builds a new instance per case, so each has its own world, and disposing it fails the test
 * if an unexpected error was logged.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Gameplay;
using Splashmoor.Game.Tests.Gameplay.Reference;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class OndulacaoTests : IDisposable
{
    private readonly GameplayWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Distance is measured in world space: at scale 2, local 0.4 lies at 0.8 and moves, while 0.6
    /// lies at 1.2 and stays. Both edges of the default band, 0 and 1, are excluded, and the
    /// neighbouring floats 0.99999994 and 1.0000001 pin the upper one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(0.001f, 1f, true)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(-0.5f, 1f, true)]
    [InlineData(0.99999994f, 1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(1.0000001f, 1f, false)]
    [InlineData(0.4f, 2f, true)]
    [InlineData(0.6f, 2f, false)]
    public void Update_VertexAtWorldDistance_MovesOnlyStrictlyInsideTheBand(float localX, float scale, bool moves)
    {
        var (wave, mesh) = CreateWave([new Vector3(localX, 0f, 0f)]);
        wave.Transform.LocalScale = new Vector3(scale);
        wave.StartWave();

        _world.Step();

        var vertex = mesh.VertexSpan[0];
        Assert.Equal(localX, vertex.X);
        Assert.Equal(0f, vertex.Z);
        Assert.Equal(moves, vertex.Y != 0f);
    }

    [Fact]
    public void Update_ActiveOverFrames_DisplacementsAccumulateAndStay()
    {
        var (wave, mesh) = CreateWave([new Vector3(0.5f, 0f, 0f)]);
        wave.StartWave();

        // The second frame measures the band and the phase from the already displaced vertex.
        double y = 0;
        // With t = 1/60 the first pass gives y = sin(0.5167) - sin(0.0167), about 0.477, so the
        // next distance is sqrt(0.25 + 0.228), about 0.691, not 0.5. A step that worked from the
        // rest positions would fail on the second pass.
        for (var frame = 1; frame <= 2; frame++)
        {
            _world.Step();
            double t = _world.World.Time.Elapsed, a = Math.Sqrt(0.25 + y * y);
            y += Math.Sin(a + t) - Math.Sin(t);
            Assert.Equal(y, mesh.VertexSpan[0].Y, 1e-5);
        }

        wave.StopWave();
        var stopped = mesh.VertexSpan[0];
        _world.Step(3);
        Assert.Equal(stopped, mesh.VertexSpan[0]);
    }

    [Fact]
    public void StopThenStartWave_InOneFrame_KeepsTheWaveRunning()
    {
        var (wave, mesh) = CreateWave([new Vector3(0.5f, 0f, 0f)]);
        wave.StartWave();
        _world.Step();
        var before = mesh.VertexSpan[0];

        // No step runs between the two calls, so the wave must carry on from the displaced vertex:
        // its height changes again and does not return to 0.
        wave.StopWave();
        wave.StartWave();
        _world.Step();

        Assert.True(wave.waveActive);
        Assert.NotEqual(before.Y, mesh.VertexSpan[0].Y);
        Assert.NotEqual(0f, mesh.VertexSpan[0].Y);
    }

    /// <summary>
    /// The cases are a zero direction, a zero amplitude, an empty band (1 to 1) and an inverted
    /// band (2 to 1). With the 0 to 1 band, the vertices at distances 0.5 and about 0.37 are inside
    /// it, so there only the zero factor keeps them still.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(2f, 1f, 0f, 1f, 0f, 1f)]
    public void Update_NoDisplacementPossible_NoVertexMovesYetTheMeshIsWrittenEachFrame(
        float start, float end, float dx, float dy, float dz, float amplitude)
    {
        Vector3[] vertices = [new(0.5f, 0f, 0f), new(0f, 0f, 1.5f), new(0.2f, 0.3f, -0.1f)];
        var (wave, mesh) = CreateWave(vertices);
        (wave.waveStart, wave.waveEnd, wave.waveDirection, wave.waveAmplitude) = (start, end, new Vector3(dx, dy, dz), amplitude);
        wave.StartWave();
        _world.Step();
        // Reading the version after one frame keeps start-up out of the count; the next four
        // frames must then add exactly one write each.
        var version = mesh.Version;

        _world.Step(4);

        Assert.Equal(vertices, mesh.Vertices);
        Assert.Equal(version + 4, mesh.Version);
    }

    [Fact]
    public void Update_MeshWithNoVertices_WrittenBackUnchangedEveryActiveFrame()
    {
        // An empty vertex array must pass through the step without an exception and still count as
        // one write per frame.
        var (wave, mesh) = CreateWave([]);
        wave.StartWave();
        _world.Step();
        var version = mesh.Version;

        _world.Step(3);

        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(version + 3, mesh.Version);
    }

    [Fact]
    public void Update_Inactive_LeavesTheMeshUntouched()
    {
        var (wave, mesh) = CreateWave([new Vector3(0.5f, 0f, 0f)]);
        _world.Step();
        // StartWave is not called here. The version is read after the first frame, so the check
        // covers later frames only.
        var version = mesh.Version;

        _world.Step(3);

        Assert.False(wave.waveActive);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Start_WithSharedMesh_DeformsOnlyTheObjectsOwnCopy()
    {
        var shared = WaterGrid.Create(4, 0.25f);
        var original = shared.Vertices;
        var water = _world.Create("Water");
        var filter = water.AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        var wave = water.AddComponent<ondulacao>();
        wave.meshFilter = filter;

        // This step runs before StartWave, so HasOwnMesh shows that the private copy exists before
        // any deformation can reach the shared mesh.
        _world.Step();
        Assert.True(filter.HasOwnMesh);
        wave.StartWave();
        _world.Step(3);

        Assert.Equal(original, shared.Vertices);
        // Without this check the test would also pass if the wave had moved nothing at all.
        Assert.NotEqual(original, filter.Mesh!.Vertices);
    }

    [Fact]
    public void Update_MeshFilterMissingOrDestroyed_SkipsTheStep()
    {
        // One wave loses its filter by Destroy and the other never had one. Both must keep
        // waveActive set, and an error logged by either would fail the test when the world is
        // disposed.
        var (wave, _) = CreateWave([new Vector3(0.5f, 0f, 0f)]);
        var bare = _world.Create("Bare").AddComponent<ondulacao>();
        wave.StartWave();
        bare.StartWave();
        wave.meshFilter!.Destroy();

        _world.Step(2);

        Assert.True(wave.waveActive && bare.waveActive);
    }

    [Fact]
    public void Update_OverManyFrames_SameBitsAsThePlainStep()
    {
        var fast = CreateTiltedWave("Fast");
        var plain = CreateTiltedWave("Plain");
        // Disabled, this object is left alone by the world's step and moves only through
        // PlainWaveStep. StartWave is still needed, because PlainWaveStep returns at once when
        // waveActive is false.
        plain.Enabled = false;
        fast.StartWave();
        plain.StartWave();
        var count = fast.meshFilter!.Mesh!.VertexCount;
        // The grid has 37 × 37 = 1369 vertices, which is 171 groups of eight plus one, so a step
        // that works in eights must also handle a remainder.
        Assert.NotEqual(0, count % 8);

        for (var frame = 0; frame < 30; frame++)
        {
            _world.Step(1, 0.021f);
            // The reference has to run after the world's step, so that Elapsed is the time the
            // fast wave has just used. Each side continues from its own displaced vertices, so a
            // one-bit difference would carry into later frames.
            PlainWaveStep.Run<LaneSine>(plain, _world.World.Time.Elapsed);
            Assert.Equal(Bits(plain.meshFilter!.Mesh!), Bits(fast.meshFilter.Mesh!));
        }

        // The grid starts flat at Y = 0, so a nonzero Y marks a moved vertex. At least one must
        // move and at least one must stay, or the comparison would not exercise both sides of the
        // band.
        var moved = fast.meshFilter.Mesh!.VertexSpan.ToArray().Count(v => v.Y != 0f);
        Assert.InRange(moved, 1, count - 1);
    }

    [Fact]
    public void TriggerVolume_TwoInsideOneLeaves_StartsThenStopsTheWave()
    {
        var (wave, _) = CreateWave([new Vector3(0.5f, 0f, 0f)]);
        // The box spans -2 to 2 in X and Z. The resting ball starts inside it; the passing ball
        // starts at X = -3 and covers about 0.25 in three frames, so the first check sees a wave
        // started by the resting ball alone.
        var volume = wave.GameObject.AddComponent<BoxCollider>();
        (volume.Size, volume.IsTrigger) = (new Vector3(4f, 2f, 4f), true);
        var resting = CreateBall(new Vector3(0f, 0f, -1f), Vector3.Zero);
        var passing = CreateBall(new Vector3(-3f, 0f, 1f), new Vector3(5f, 0f, 0f));

        _world.Step(3);
        Assert.True(wave.waveActive);

        // At speed 5 the ball needs about 72 frames to go from -3 to 3, within the limit of 100,
        // and by then it is clear of the box.
        _world.StepUntil(() => passing.Transform.Position.X >= 3f, 100);

        Assert.False(wave.waveActive);
        // The other ball has not left its place inside the box, so one exit is enough to stop the
        // wave.
        Assert.True(MathF.Abs(resting.Transform.Position.Z + 1f) < 0.01f);
    }

    [Fact]
    public void CalculateWaveOffset_WorldPoint_DistanceFromTheObjectTimesSpeed()
    {
        var (wave, _) = CreateWave([]);
        wave.Transform.Position = new Vector3(1f, 2f, 3f);
        wave.waveSpeed = 2f;

        // The offsets 3, 4 and 0 give a distance of 5, and a speed of 2 makes it 10.
        Assert.Equal(10f, wave.CalculateWaveOffset(new Vector3(4f, 6f, 3f)));
    }

    private GameObject CreateBall(Vector3 position, Vector3 velocity)
    {
        // Gravity is off so that the balls keep their height and move only by the given velocity.
        var (ball, body) = _world.Ball(position, 0.25f);
        (body.UseGravity, body.Velocity) = (false, velocity);
        return ball;
    }

    private (ondulacao Wave, Mesh Mesh) CreateWave(Vector3[] vertices)
    {
        var water = _world.Create("Water");
        var filter = water.AddComponent<MeshFilter>();
        // The vertices go in through Mesh, not SharedMesh, and the returned reference is the one
        // the tests go on reading, so the wave must deform this very instance. The object sits at
        // the origin unrotated, which makes local and world positions equal until a test changes
        // the transform.
        filter.Mesh = new Mesh { Vertices = vertices };
        var wave = water.AddComponent<ondulacao>();
        wave.meshFilter = filter;
        return (wave, filter.Mesh);
    }

    // Rotated, unevenly scaled and moved under a parent, with a band that only part of the grid falls in.
    private ondulacao CreateTiltedWave(string name)
    {
        var parent = _world.Create(name + " Parent");
        parent.Transform.Position = new Vector3(3.5f, -1.25f, 7f);
        parent.Transform.EulerAngles = new Vector3(10f, 35f, -5f);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1.25f);
        var water = _world.Create(name);
        water.Transform.SetParent(parent.Transform, worldPositionStays: false);
        water.Transform.LocalPosition = new Vector3(0.3f, 0.1f, -0.2f);
        water.Transform.LocalEulerAngles = new Vector3(0f, -20f, 15f);
        var filter = water.AddComponent<MeshFilter>();
        filter.SharedMesh = WaterGrid.Create(37, 0.11f, new Vector3(0.05f, 0f, -0.02f));
        // Distance is multiplied by the speed of 1.3 before the band test, so the band 0.3 to 2.5
        // set below covers world distances from about 0.23 to 1.92.
        var wave = water.AddComponent<ondulacao>();
        (wave.meshFilter, wave.waveFrequency, wave.waveAmplitude, wave.waveDirection) = (filter, 2.1f, 0.07f, new Vector3(0.2f, 1f, -0.4f));
        (wave.waveSpeed, wave.waveStart, wave.waveEnd) = (1.3f, 0.3f, 2.5f);
        return wave;
    }

    /// <summary>
    /// Comparing bit patterns is stricter than comparing floats: 0 and -0 count as different.
    /// </summary>
    private static int[] Bits(Mesh mesh) =>
        [.. mesh.VertexSpan.ToArray().SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(BitConverter.SingleToInt32Bits)];
}
