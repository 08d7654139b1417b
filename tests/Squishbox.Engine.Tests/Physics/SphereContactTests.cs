using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

/// <summary>Balls on mesh floors and on each other: the round pairs the backend works out itself.</summary>
public class SphereContactTests
{
    private const float Radius = 0.25f;

    /// <summary>A ball dropped on a two-triangle floor lands on its front face; from behind it falls through.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABallLandsOnAMeshFloorsFrontFaceAndFallsThroughItsBack(bool facingUp)
    {
        using var scene = new PhysicsScene();
        SceneObject floor = PhysicsScene.Object("floor", Vec3.zero);
        floor.AddComponent<MeshCollider>().sharedMesh = Floor(facingUp);
        SceneObject ball = PhysicsScene.Sphere("ball", new Vec3(0.3f, 2f, 0.1f), Radius);
        PhysicsScene.Body(ball);
        EventRecorder onBall = ball.AddComponent<EventRecorder>();
        scene.Run(100);

        if (facingUp)
        {
            Assert.InRange(ball.transform.position.y, Radius * 0.9f, Radius * 1.01f);
            Assert.Equal(["collide:floor"], onBall.Events);
            Assert.True(onBall.Collisions[0].normal.y > 0.99f, "the ball's normal points away from the floor");
        }
        else
        {
            Assert.True(ball.transform.position.y < -5f, $"the ball stopped at {ball.transform.position}");
        }
    }

    /// <summary>A ball rolled across the floor's shared diagonal neither hops nor sinks.</summary>
    [Fact]
    public void ABallRollsAcrossTheFloorsSharedEdgeAtItsHeight()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Object("floor", Vec3.zero).AddComponent<MeshCollider>().sharedMesh = Floor(facingUp: true);
        SceneObject ball = PhysicsScene.Sphere("ball", new Vec3(-3f, Radius, 0f), Radius);
        Rigidbody body = PhysicsScene.Body(ball);
        scene.Run(10);
        float rest = ball.transform.position.y;
        body.velocity = new Vec3(2.5f, 0f, -1.5f);
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 100; f++)
        {
            scene.Run(1);
            low = MathF.Min(low, ball.transform.position.y);
            high = MathF.Max(high, ball.transform.position.y);
        }

        Vec3 end = ball.transform.position;
        Assert.True(end.x > end.z + 1f, $"the ball stopped at {end}, before the diagonal");
        Assert.InRange(low, rest - 0.002f, rest + 0.002f);
        Assert.InRange(high, rest - 0.002f, rest + 0.002f);
    }

    /// <summary>Three balls dropped in a column onto the floor come to rest stacked, each on the one below.</summary>
    [Fact]
    public void BallsDroppedInAColumnStackUp()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Object("floor", Vec3.zero).AddComponent<MeshCollider>().sharedMesh = Floor(facingUp: true);
        var balls = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject ball = PhysicsScene.Sphere("ball" + i, new Vec3(0, 1f + i * 0.7f, 0), Radius);
            PhysicsScene.Body(ball);
            balls.Add(ball);
        }

        scene.Run(150);

        for (int i = 0; i < balls.Count; i++)
        {
            Assert.InRange(balls[i].transform.position.y, Radius * (1 + 2 * i) - 0.05f, Radius * (1 + 2 * i) + 0.01f);
        }
    }

    /// <summary>A 10 m square at y = 0 made of two triangles that share a diagonal.</summary>
    private static Mesh Floor(bool facingUp)
    {
        Mesh quad = TestMeshes.Quad(10f);
        if (!facingUp)
        {
            quad.triangles = [0, 1, 2, 0, 2, 3];
        }

        return quad;
    }
}
