using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>A rider's name and colour: the hull is painted in it and the suit in a deeper shade of it; the window shows the name above the craft.</summary>
[ContentType]
public sealed class RiderLook : Component
{
    private static readonly Color[] Palette =
    [
        new(0.98f, 0.8f, 0.1f), new(0.9f, 0.15f, 0.2f), new(0.15f, 0.55f, 0.95f), new(0.2f, 0.8f, 0.35f),
        new(0.95f, 0.45f, 0.1f), new(0.65f, 0.3f, 0.9f), new(0.1f, 0.85f, 0.85f), new(0.95f, 0.4f, 0.7f),
    ];

    public string riderName = string.Empty;

    public Color color = Palette[0];

    /// <summary>The renderers to paint; the objects named "Hull" and "Rider" below this one when none are set.</summary>
    public MeshRenderer? hull;

    public MeshRenderer? suit;

    /// <summary>The colour of a slot on the grid or a player number, the same on every machine.</summary>
    public static Color ColorOf(int index) => Palette[((index % Palette.Length) + Palette.Length) % Palette.Length];

    public void Apply(string name, Color paint)
    {
        riderName = name;
        color = paint;
        Paint();
    }

    protected override void Start() => Paint();

    private MeshRenderer? Child(string name) => Find(Transform, name)?.GetComponent<MeshRenderer>();

    private static Transform? Find(Transform parent, string name)
    {
        foreach (var child in parent.Children)
            if ((child.GameObject.Name == name ? child : Find(child, name)) is { } found) return found;
        return null;
    }

    private void Paint()
    {
        hull ??= Child("Hull");
        suit ??= Child("Rider");
        if (hull.IsAlive() && hull.Material is { } h) h.Color = color;
        if (suit.IsAlive() && suit.Material is { } s) s.Color = new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.45f);
    }
}
