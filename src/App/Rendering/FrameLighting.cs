using System.Numerics;

namespace Splashmoor.App.Rendering;

/// <summary>What every shader needs to know of the frame: the sun, the sky and the eye.</summary>
internal readonly record struct FrameLighting(Vector3 LightDirection, Vector3 LightColor, Vector3 SkyColor, Vector3 CameraPosition);
