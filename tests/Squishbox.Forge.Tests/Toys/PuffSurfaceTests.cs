using System.Numerics;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The cloud's surface of puffs: the body's sizes, puffs melted on, hollows filled in, a flat floor.</summary>
public sealed class PuffSurfaceTests
{
    private static readonly PuffBody Body = new(Vector3.Zero, HalfWidth: 1f, Up: 0.5f, Down: 0.7f, HalfDepth: 0.6f);

    // A floor far below the body cuts nothing.
    private static PuffSurface Plain(params Puff[] puffs) => new(Body, puffs, blend: 0.05f, floor: -5f, floorRounding: 0.1f);

    [Theory]
    [InlineData(1, 0, 0, 1f)]
    [InlineData(-1, 0, 0, 1f)]
    [InlineData(0, 1, 0, 0.5f)]
    [InlineData(0, -1, 0, 0.7f)]
    [InlineData(0, 0, -1, 0.6f)]
    public void The_body_alone_reaches_its_half_sizes_along_the_axes(float x, float y, float z, float expected)
    {
        Vector3 p = Plain().Point(new Vector3(x, y, z));
        Assert.Equal(expected, p.Length(), 4);
    }

    [Fact]
    public void A_puff_stands_out_of_the_body_and_the_hollow_beside_it_is_filled_in()
    {
        var puff = new Puff(new Vector3(0, 0.5f, 0), 0.3f);
        PuffSurface surface = Plain(puff);

        // Straight up the puff's far side; further out the body's own outline.
        Assert.Equal(0.8f, surface.Point(Vector3.UnitY).Y, 3);
        Assert.Equal(1f, surface.Point(Vector3.UnitX).X, 3);

        // Where the puff meets the body the surface lies outside both of them: a soft hollow, not a crease.
        Vector3 d = Vector3.Normalize(new Vector3(0.4f, 0.5f, 0));
        float hard = MathF.Max(Plain().Point(d).Length(), Ray(d, puff));
        Assert.True(surface.Point(d).Length() > hard + 0.005f, $"{surface.Point(d).Length()} against {hard}");
    }

    [Fact]
    public void The_floor_flattens_the_bottom_and_rounds_its_edge()
    {
        var surface = new PuffSurface(Body, [], blend: 0.05f, floor: -0.4f, floorRounding: 0.1f);
        float under = surface.Point(-Vector3.UnitY).Y;
        Assert.InRange(under, -0.4f, -0.39f);
        Assert.Equal(under, surface.Point(Vector3.Normalize(new Vector3(0.3f, -1, 0.2f))).Y, 3);

        // Near its edge the bottom curls up before the body's side.
        Vector3 edge = surface.Point(Vector3.Normalize(new Vector3(1, -0.45f, 0)));
        Assert.InRange(edge.Y, -0.39f, -0.2f);
    }

    [Fact]
    public void Every_point_lies_on_the_surface()
    {
        var surface = new PuffSurface(Body, [new Puff(new Vector3(0.5f, 0.4f, 0.1f), 0.3f), new Puff(new Vector3(-0.8f, 0, 0), 0.3f)],
            blend: 0.03f, floor: -0.5f, floorRounding: 0.1f);
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            Vector3 d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            Assert.InRange(surface.Field(surface.Point(d)), -1e-5f, 1e-5f);
        }
    }

    [Fact]
    public void The_origin_has_to_be_inside()
    {
        var away = new PuffBody(new Vector3(2, 0, 0), 0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Throws<ArgumentException>(() => new PuffSurface(away, [], 0.05f, -5f, 0.1f));
    }

    // Distance along unit direction d from the origin to the far side of a puff that holds the origin or lies ahead.
    private static float Ray(Vector3 d, Puff puff)
    {
        float b = Vector3.Dot(d, puff.Centre), c = puff.Centre.LengthSquared() - puff.Radius * puff.Radius;
        float disc = b * b - c;
        return disc > 0 ? b + MathF.Sqrt(disc) : 0;
    }
}
