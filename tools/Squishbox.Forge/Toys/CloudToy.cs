using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 14: a little cloud. A wide, rounded body sitting on a flat bottom, with round puffs melted onto its top, its
/// ends and its back; pale periwinkle, shading deeper underneath, with a sleepy face of closed eyes in paint.
/// </summary>
/// <remarks>
/// The puffs sit on the body's rim and behind it, so the front the fingers press is one broad, gently rounded face,
/// and the hollows between puffs stay shallow and wide: a dent spreads across the cloud without creasing. The cloud
/// sits round the origin, so its mesh's triangles on the flat bottom are as big as elsewhere: small ones there folded
/// where the far edge of a dent in the face reached them.
/// </remarks>
public sealed class CloudToy : SquishyToy
{
    private static readonly PuffSurface Surface = new(
        new PuffBody(new Vector3(0, -0.02f, 0), HalfWidth: 0.92f, Up: 0.62f, Down: 0.8f, HalfDepth: 0.8f),
        [
            // The crown and its two shoulders along the top, a puff at each end, and the same again behind.
            new Puff(new Vector3(0, 0.42f, 0.1f), 0.36f),
            new Puff(new Vector3(-0.5f, 0.33f, 0.1f), 0.31f),
            new Puff(new Vector3(0.5f, 0.33f, 0.1f), 0.31f),
            new Puff(new Vector3(-0.82f, 0, 0.06f), 0.3f),
            new Puff(new Vector3(0.82f, 0, 0.06f), 0.3f),
            new Puff(new Vector3(0, 0.3f, 0.46f), 0.34f),
            new Puff(new Vector3(-0.44f, 0.24f, 0.44f), 0.3f),
            new Puff(new Vector3(0.44f, 0.24f, 0.44f), 0.3f),
            new Puff(new Vector3(-0.78f, -0.06f, 0.38f), 0.28f),
            new Puff(new Vector3(0.78f, -0.06f, 0.38f), 0.28f),
        ],
        blend: 0.045f,
        floor: -0.72f,
        floorRounding: 0.12f);

    public override int Index => 14;

    public override string Name => "cloud";

    /// <summary>Airy, breathy puffs, the squelch faint.</summary>
    protected override SqueezeVoice? Voice => new SqueezeVoice(1.0, 0.38, 0.52, 460, 1150, 0.45);

    protected override Vector4 BodyColour => Palette.Cloud;

    protected override Vector3 Shape(Vector3 d) => Surface.Point(d);

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 under = Srgb.Hex("#BAC6F2");
        float bottom = body.Point(-Vector3.UnitY).Y;
        painter.Fill(p => Vector4.Lerp(Palette.Cloud, under, SmoothStep(-0.3f, 0.9f, p.Y / bottom)));

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, -0.12f),
            EyeSpacing = 0.22f,
            EyeRadius = 0.07f,
            MouthDrop = 0.11f,
            MouthWidth = 0.055f,
            ClosedEyes = true,
            BlushColour = Srgb.Hex("#FFB1C8"),
        });
    }
}
