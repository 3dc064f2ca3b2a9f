/*
 * Takes the next gate from the player's RaceProgress and its place from the RaceCourse in
 * LateUpdate, then repaints the buoys and moves the marker; without a course it leaves both as
 * they are.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Race;

/// <summary>Shows the player the way: the next gate's buoys lit, and a marker floating and turning above it.</summary>
[ContentType]
internal sealed class GateGuide : Component
{
    public Transform? marker;

    /// <summary>Height of the marker above the gate, in metres.</summary>
    public float height = 4f;

    public Color nextColor = new(0.2f, 1f, 0.35f);

    public Color gateColor = new(1f, 0.45f, 0.05f);

    protected override void LateUpdate()
    {
        if (RaceCourse.Of(World) is not { } course) return;
        var rider = World.FindWithTag("Player")?.GetComponent<RaceProgress>();
        // Gate indexes start at 0, so -1 lights no buoy; neither does NextGate when it equals the
        // gate count, with the finish next.
        var next = rider is null || rider.Finished ? -1 : rider.NextGate;
        foreach (var gate in course.Gates)
        {
            var color = gate.Index == next ? nextColor : gateColor;
            Paint(gate.leftBuoy, color);
            Paint(gate.rightBuoy, color);
        }
        if (!marker.IsAlive()) return;
        marker.GameObject.SetActive(rider is not null && !rider.Finished);
        if (rider is null) return;
        var t = World.Time.Elapsed;
        // GatePoint gives the finish once the gates are done. The point's own Y is replaced, so at
        // the default height the marker bobs between 3.65 and 4.35.
        marker.Position = course.GatePoint(next) with { Y = height + 0.35f * MathF.Sin(t * 2.5f) };
        marker.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.8f);
    }

    private static void Paint(MeshRenderer? buoy, Color color)
    {
        if (buoy.IsAlive() && buoy.Material is { } material) material.Color = color;
    }
}
