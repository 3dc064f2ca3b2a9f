using System.Numerics;
using Raylib_cs;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;
using EngineCamera = Splashmoor.Engine.Rendering.Camera;

namespace Splashmoor.App.Rendering;

/// <summary>Draws a world's sky and every enabled mesh renderer, seen from its first active camera.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    private readonly ShaderLibrary _shaders = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly Engine.Rendering.Material _fallbackMaterial = new();

    internal GpuMeshCache Meshes => _meshes;

    /// <summary>What the last frame sent.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>The view the last frame was drawn from.</summary>
    public Camera3D View { get; private set; }

    public void Draw(World world)
    {
        var camera = world.FindComponents<EngineCamera>().FirstOrDefault();
        var view = ViewOf(camera);
        var sky = camera?.SkyColor ?? new EngineCamera().SkyColor;
        DrawSky(sky);

        var lighting = LightingOf(world, sky, view.Position);
        var time = world.Time.Elapsed;
        foreach (var program in _shaders.All)
            program.SetFrame(lighting, time);

        SetClipPlanes(camera ?? new EngineCamera());
        View = view;
        Raylib.BeginMode3D(view);
        int draws = 0, triangles = 0;
        foreach (var renderer in world.FindComponents<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            var gpu = _meshes.Get(mesh);
            if (!gpu.IsDrawable) continue;
            var material = renderer.Material ?? _fallbackMaterial;
            var program = _shaders.For(material.Shader, world.Log);
            program.SetObject(material, gpu.HasNormals);
            // The graphics layer reads matrices column by column.
            Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
            draws++;
            triangles += gpu.Mesh.TriangleCount;
        }
        var quads = SprayRenderer.Draw(world, view);
        Raylib.EndMode3D();
        Stats = new RenderStats(draws, triangles, quads);
        _meshes.Sweep();
    }

    private static Camera3D ViewOf(EngineCamera? camera)
    {
        if (camera is null)
            return new Camera3D(new Vector3(0f, 8f, 16f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var t = camera.Transform;
        return new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    // A near plane at or behind the eye, or a far one before it, would make an unusable projection: such a camera keeps the defaults.
    private static void SetClipPlanes(EngineCamera camera)
    {
        var defaults = new EngineCamera();
        var usable = camera.NearClip > 0f && camera.FarClip > camera.NearClip && float.IsFinite(camera.FarClip);
        Rlgl.SetClipPlanes(usable ? camera.NearClip : defaults.NearClip, usable ? camera.FarClip : defaults.FarClip);
    }

    private static FrameLighting LightingOf(World world, Engine.Mathematics.Color sky, Vector3 eye)
    {
        var light = world.FindComponents<DirectionalLight>().FirstOrDefault(l => l.Enabled);
        var direction = light?.Transform.Forward ?? DefaultLightDirection;
        var color = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        return new FrameLighting(direction, color, new Vector3(sky.R, sky.G, sky.B), eye);
    }

    // A gradient from a deep zenith down to the horizon colour; the far water fades into the same colour.
    private static void DrawSky(Engine.Mathematics.Color horizon)
    {
        var zenith = new Engine.Mathematics.Color(horizon.R * 0.45f, horizon.G * 0.6f, Math.Min(1f, horizon.B * 1.05f));
        var bottom = ShaderProgram.ToRaylib(horizon);
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight() / 2, ShaderProgram.ToRaylib(zenith), bottom);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
