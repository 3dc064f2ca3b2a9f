using System.Numerics;

namespace Splashmoor.Game.Gameplay;

/// <summary>What the wave step needs of one frame, taken once so the loop reads no component state.</summary>
internal readonly record struct WaveFrame(
    Matrix4x4 LocalToWorld,
    Vector3 Origin,
    float Speed,
    float BandStart,
    float BandEnd,
    float Phase,
    float PhaseSine,
    Vector3 Direction,
    float Amplitude);
