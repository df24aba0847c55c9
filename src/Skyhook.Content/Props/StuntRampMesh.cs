using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Props;

/// <summary>
/// A built stunt ramp in the shape of a wedge (flat base on y = 0, rising along +z from 0 to its
/// height over its length, centred on the origin): a planked deck on steel side rails, hazard
/// stripes across its foot and its lip, posts and braces under the deck and a back sheet. Three
/// sub-meshes for three materials: <see cref="DeckSlot"/>, <see cref="StripeSlot"/>, <see cref="FrameSlot"/>.
/// </summary>
public static class StuntRampMesh
{
    public const int DeckSlot = 0, StripeSlot = 1, FrameSlot = 2;

    private const float Deck = 0.06f;        // m, plank thickness
    private const float Rail = 0.14f;        // m, side rail width and depth
    private const float Post = 0.12f;        // m, post section
    private const float LipStripe = 0.45f;   // m along the slope, at the top
    private const float FootStripe = 0.35f;  // m along the slope, at the foot

    public static Mesh Build(float width, float length, float height, string name = "Stunt ramp")
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, l = length * 0.5f;
        float slope = MathF.Atan2(height, length);
        float along = MathF.Sqrt(length * length + height * height);
        var up = new Vector3(0f, MathF.Cos(slope), -MathF.Sin(slope)); // the deck's normal
        var uphill = new Vector3(0f, MathF.Sin(slope), MathF.Cos(slope));
        var foot = new Vector3(0f, 0f, -l);
        Vector3 OnDeck(float x, float s) => foot + uphill * s + new Vector3(x, 0f, 0f);

        // The deck between the stripes, then the stripes, all on the slope's surface.
        b.SubMesh = DeckSlot;
        float deckW = w - Rail;
        Slab(b, OnDeck(-deckW, FootStripe), OnDeck(deckW, FootStripe), OnDeck(deckW, along - LipStripe), OnDeck(-deckW, along - LipStripe), up, uphill, 0f, 1f);
        b.SubMesh = StripeSlot;
        Slab(b, OnDeck(-deckW, 0f), OnDeck(deckW, 0f), OnDeck(deckW, FootStripe), OnDeck(-deckW, FootStripe), up, uphill, 0f, FootStripe);
        Slab(b, OnDeck(-deckW, along - LipStripe), OnDeck(deckW, along - LipStripe), OnDeck(deckW, along), OnDeck(-deckW, along), up, uphill, 0f, LipStripe);

        // Side rails along the slope, posts at the back and the middle, braces, and the back sheet.
        b.SubMesh = FrameSlot;
        var railTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (w - Rail * 0.5f);
            var mid = OnDeck(x, along * 0.5f) - up * (Rail * 0.5f - Deck);
            MeshPrimitives.AddBox(b, mid, new Vector3(Rail, Rail, along + 0.02f), railTurn, Color.White);
            foreach (float at in new[] { 0.5f, 1f })
            {
                float z = -l + length * at - (at == 1f ? Post * 0.5f : 0f);
                float top = height * at - Rail;
                if (top <= 0.05f)
                    continue;
                MeshPrimitives.AddBox(b, new Vector3(x, top * 0.5f, z), new Vector3(Post, top, Post), Quaternion.Identity, Color.White);
            }
        }
        // A brace across the back under the lip, and one across the middle posts.
        if (height > 0.4f)
        {
            MeshPrimitives.AddBox(b, new Vector3(0f, height * 0.35f, l - Post * 0.5f), new Vector3(width - Rail, Post * 0.8f, Post * 0.8f), Quaternion.Identity, Color.White);
            MeshPrimitives.AddBox(b, new Vector3(0f, height * 0.25f, 0f), new Vector3(width - Rail, Post * 0.7f, Post * 0.7f), Quaternion.Identity, Color.White);
        }
        // The back sheet, so the high end reads as a wall from behind (where the collider stands).
        MeshPrimitives.AddBox(b, new Vector3(0f, (height - Deck) * 0.5f, l - 0.02f), new Vector3(width - 2f * Rail, height - Deck, 0.03f), Quaternion.Identity, new Color(0.75f, 0.75f, 0.75f));
        return b.Build(name);
    }

    /// <summary>A plank slab on the slope: its top face (uvs across 0..1, along from v0 to v1 in metres) and its edges.</summary>
    private static void Slab(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 up, Vector3 uphill, float v0, float v1)
    {
        int a = b.AddVertex(p0 + up * Deck, up, Color.White, new Vector2(0f, v0));
        int c = b.AddVertex(p1 + up * Deck, up, Color.White, new Vector2(1f, v0));
        int d = b.AddVertex(p2 + up * Deck, up, Color.White, new Vector2(1f, v1));
        int e = b.AddVertex(p3 + up * Deck, up, Color.White, new Vector2(0f, v1));
        b.AddTriangle(a, c, d, up);
        b.AddTriangle(a, d, e, up);
        // The front edge of the slab shows at the foot and the lip; the sides sit against the rails.
        b.AddQuad(p0, p1, p1 + up * Deck, p0 + up * Deck, -uphill, Color.White);
        b.AddQuad(p3, p2, p2 + up * Deck, p3 + up * Deck, uphill, Color.White);
    }
}
