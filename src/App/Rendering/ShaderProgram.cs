/*
 * Compiles a vertex and fragment source pair, installs the shader in a material and feeds its
 * uniforms. SetFrame sends the values shared by the whole frame, and SetObject those of a single
 * object. Both change state that later draws read, so SetFrame comes before the frame's draws and
 * SetObject just before each draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Splashmoor.App.Rendering;

/// <summary>A loaded shader with the material it draws through and the places of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Locations are looked up once by name; a uniform the shader lacks gives -1, and the setters
    /// skip it.
    /// </summary>
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _cameraPosition;
    private readonly int _time;
    private readonly int _hasNormals;
    private readonly int _deformation;

    public ShaderProgram(string name, string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The \"{name}\" shader did not compile; see the graphics log above.");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(shader, "skyColor");
        _cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        _time = Raylib.GetShaderLocation(shader, "time");
        _hasNormals = Raylib.GetShaderLocation(shader, "hasNormals");
        _deformation = Raylib.GetShaderLocation(shader, "_Deformation");
    }

    /// <summary>
    /// A field rather than a property, since a property would return a copy of the struct and its
    /// Shader could not be assigned in place.
    /// </summary>
    public Raylib_cs.Material Material;

    public void SetFrame(in FrameLighting lighting, float time)
    {
        Set(_lightDirection, lighting.LightDirection);
        Set(_lightColor, lighting.LightColor);
        Set(_skyColor, lighting.SkyColor);
        Set(_cameraPosition, lighting.CameraPosition);
        if (_time >= 0) Raylib.SetShaderValue(Material.Shader, _time, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The material is shared by all objects drawn with this program, so each call overwrites the
    /// colour and uniforms of the previous object.
    /// </summary>
    public void SetObject(Engine.Rendering.Material material, bool hasNormals)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        if (_hasNormals >= 0) Raylib.SetShaderValue(Material.Shader, _hasNormals, hasNormals ? 1 : 0, ShaderUniformDataType.Int);
        if (_deformation >= 0) Raylib.SetShaderValue(Material.Shader, _deformation, material.GetVector("_Deformation"), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 127.5 + 0.5 = 128. The
    /// clamp holds out-of-range channels to 0 and 255, so 1.0 gives 255.5 and then 255.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Engine.Mathematics.Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    private void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Material.Shader, location, value, ShaderUniformDataType.Vec3);
    }

    // Unloading the material unloads its shader with it.
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
