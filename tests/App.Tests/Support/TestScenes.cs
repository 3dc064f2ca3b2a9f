/*
 * Builds a complete little world in code, so that window and renderer tests can draw a known
 * picture without loading a scene. The camera, light, water, box and title are placed so that each
 * falls in its own region of the frame, which the renderer tests then measure by colour. The
 * caller owns the returned world and disposes it.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Engine.UI;

namespace Splashmoor.App.Tests.Support;

/// <summary>Small scenes built in code, for the renderer tests.</summary>
internal static class TestScenes
{
    /// <summary>A blue water plane under a sky, a red box on it, a white title.</summary>
    public static World Harbour()
    {
        var world = new World();
        // The scope closes on return, so a caller that wants the world entered has to enter it
        // again.
        using var _ = world.Enter();
        var eye = world.CreateGameObject("Camera");
        eye.Transform.Position = new Vector3(0f, 4f, 12f);
        // From 4 m up and 12 m back, the line to the box's centre falls atan(3/12), about 14
        // degrees, so a 12 degree tilt puts the box near the middle of the picture.
        eye.Transform.EulerAngles = new Vector3(-12f, 0f, 0f);
        eye.AddComponent<Camera>();
        world.CreateGameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(-50f, 30f, 0f);

        var water = world.CreateGameObject("Water");
        water.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Grid(41, 41, 80f, 80f);
        var waterMaterial = new Material { Shader = "Water", Color = new Color(0.05f, 0.35f, 0.55f) };
        waterMaterial.SetVector("_Deformation", new Vector4(0.1f, 0.8f, 1.5f, 0f));
        water.AddComponent<MeshRenderer>().Material = waterMaterial;

        var box = world.CreateGameObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        box.AddComponent<MeshRenderer>().Material = new Material { Color = new Color(0.9f, 0.1f, 0.1f) };

        var title = world.CreateGameObject("Title").AddComponent<Label>();
        title.Text = "HARBOUR";
        title.FontSize = 60;
        title.Bounds = new Rect(40f, 30f, 600f, 80f);
        return world;
    }
}
