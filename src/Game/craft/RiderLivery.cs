using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Tells riders apart: paints the craft's "Paint" materials in a colour of its own (by the network view, so every
/// machine paints a copy alike) and names it in the tag drawn above it: the owner's nick name, or <see cref="name"/>.
/// </summary>
public sealed class RiderLivery : Component
{
    public const string PaintMaterial = "Paint";

    private static readonly Color[] s_palette =
    [
        new(0.95f, 0.82f, 0.12f), new(0.9f, 0.2f, 0.15f), new(0.2f, 0.5f, 0.95f), new(0.2f, 0.8f, 0.35f),
        new(0.85f, 0.35f, 0.85f), new(1f, 0.55f, 0.1f), new(0.1f, 0.85f, 0.85f), new(0.95f, 0.95f, 0.95f),
    ];

    /// <summary>The tag of a rider that no player owns as a person (a rival); empty: the owner's nick name.</summary>
    public string name = string.Empty;

    /// <summary>What the tag above the craft reads.</summary>
    public string NameTag { get; private set; } = string.Empty;

    /// <summary>The tag's anchor: above the rider's helmet.</summary>
    public Vector3 TagPosition => Transform.Position + (Vector3.UnitY * 2.2f);

    public Color Colour { get; private set; } = s_palette[0];

    protected override void Start()
    {
        var view = GetComponent<NetworkView>();
        var id = view?.ViewId ?? 0;
        Colour = s_palette[((id / 1000) + (id % 1000) - 1 + s_palette.Length) % s_palette.Length];
        NameTag = name.Length > 0 ? name : view?.Owner?.NickName ?? string.Empty;
        foreach (var renderer in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Material is { Name: PaintMaterial } paint) paint.Color = Colour;
        }
    }
}
