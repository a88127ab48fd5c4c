using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// The player's own hand in the first-person view, round the grip of whatever is held (the grip is the held
/// item's origin). Its faces point into the 8 × 1 palette of the character skins, as the characters' do, so
/// putting a skin material on it dresses the hand and sleeve in that skin.
/// </summary>
public static class FirstPersonHands
{
    public const string ObjectName = "Hand";

    private static readonly Color32 White = new(255, 255, 255, 255);

    private static readonly Lazy<Mesh> mesh = new(() =>
    {
        var b = new MeshBuilder(1521, 0.03f);
        // palette cells: 0 skin, 2 shirt, 7 trim
        void Cell(int c) => b.Uv = new Vector2((c + 0.5f) / 8f, 0.5f);
        Cell(0);
        // a touch larger than the kit's bare fist, so with empty hands this one is what shows
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.118f, 0.108f, 0.128f), White);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.045f + i * 0.03f, 0.102f, -0.05f), new Vector3(0.028f, 0.042f, 0.05f), White);
        b.Box(new Vector3(0.07f, 0.06f, -0.022f), new Vector3(0.032f, 0.064f, 0.044f), White);
        b.Box(new Vector3(0, -0.04f, 0.015f), new Vector3(0.092f, 0.08f, 0.092f), White);
        Cell(7);
        b.Box(new Vector3(0, -0.1f, 0.02f), new Vector3(0.104f, 0.04f, 0.104f), White);
        Cell(2);
        b.Box(new Vector3(0, -0.3f, 0.035f), new Vector3(0.112f, 0.38f, 0.112f), White);
        return b.ToMesh("FirstPersonHand");
    });

    /// <summary>Puts the hand under the held-item view and returns its renderer; the skin material comes later.</summary>
    public static MeshRenderer Attach(SceneObject view, Material material)
    {
        var hand = new SceneObject(ObjectName, view);
        var r = hand.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Value;
        r.Material = material;
        return r;
    }
}
