/*
 * Checks how rigid bodies respond to gravity, blasts, the force modes, sleep, drag and kinematic
 * pushing. Each test builds its own PhysicsScene, attaches bodies to spheres or boxes, advances
 * with Run and then reads positions or velocities. Fifty steps make one second, so a step is 0.02
 * s, and the expected numbers rest on that length.
 */
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 4.5f, 5.2f)]
    public void GravityMakesABodyFallAndWithoutItTheBodyStaysStill(bool gravity, float minDrop, float maxDrop)
    {
        using var scene = new PhysicsScene();
        SceneObject ball = PhysicsScene.Sphere("ball", new Vec3(0, 10, 0), 0.5f);
        PhysicsScene.Body(ball, gravity);
        scene.Run(50); // one second

        // At 9.81 m/s² the formula gives 4.905 m after one second, while adding gravity to the
        // velocity before each 0.02 s move gives 5.003 m; the range admits both.
        float drop = 10f - ball.transform.position.y;
        Assert.InRange(drop, minDrop, maxDrop);
        Assert.Equal(0f, ball.transform.position.x);
    }

    [Fact]
    public void ExplosionPushesAwayWithLessForceFurtherOutAndNoneBeyondTheRadius()
    {
        using var scene = new PhysicsScene();
        Vec3 centre = new(0, 0, 0);
        Rigidbody[] bodies = [.. new[] { new Vec3(1, 0, 0), new Vec3(0, 0, -2), new Vec3(-3, 0, 0), new Vec3(0, 0, 5) }
            .Select((p, i) => PhysicsScene.Body(PhysicsScene.Sphere("b" + i, p, 0.25f), gravity: false))];
        scene.Run(1);
        foreach (Rigidbody rb in bodies)
        {
            rb.AddExplosionForce(20f, centre, 4f, 0f, ForceMode.Impulse);
        }

        scene.Run(1);
        float[] speeds = [.. bodies.Select(b => b.velocity.magnitude)];
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0f, string.Join(", ", speeds));
        Assert.Equal(0f, speeds[3]);
        // The body at distance 5 is left out: its speed is zero, so it has no direction to
        // compare.
        for (int i = 0; i < 3; i++)
        {
            Vec3 away = (bodies[i].transform.position - centre).normalized;
            Assert.True(Vec3.Dot(bodies[i].velocity.normalized, away) > 0.99f);
        }

        // The expected 15 also fixes where distance is measured: to the sphere's centre it is 1,
        // while to its near surface it would be 0.75 and the speed 16.25.
        Assert.Equal(20f * (1f - 1f / 4f), speeds[0], 2); // impulse over unit mass, linear fall-off
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)] // 10 m/s² over one step, mass ignored
    [InlineData(ForceMode.Impulse, 5f)] // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(PhysicsScene.Sphere("b", Vec3.zero, 0.25f), gravity: false);
        // A mass other than 1 tells the modes apart: at 1 kg, Force and Acceleration would both
        // give 0.2, and Impulse and VelocityChange both 10.
        rb.mass = 2f;
        scene.Run(1);
        rb.AddForce(new Vec3(10f, 0, 0), mode);
        scene.Run(1);

        Assert.Equal(expected, rb.velocity.x, 4);
    }

    [Fact]
    public void ForceWakesASleepingBody()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", Vec3.zero, new Vec3(10, 1, 10));
        SceneObject box = PhysicsScene.Box("box", new Vec3(0, 1, 0), Vec3.one);
        Rigidbody rb = PhysicsScene.Body(box);
        scene.Run(200); // settles and falls asleep
        Vec3 rest = box.transform.position;

        // In the 0.2 s that follow, 8 m/s lifts the box about 1.4 m against gravity; a box still
        // asleep would stay at its rest height.
        rb.AddForce(new Vec3(0, 8, 0), ForceMode.VelocityChange);
        scene.Run(10);

        Assert.True(box.transform.position.y > rest.y + 0.5f);
    }

    [Fact]
    public void DragSlowsABody()
    {
        using var scene = new PhysicsScene();
        Rigidbody free = PhysicsScene.Body(PhysicsScene.Sphere("free", Vec3.zero, 0.25f), gravity: false);
        Rigidbody held = PhysicsScene.Body(PhysicsScene.Sphere("held", new Vec3(0, 5, 0), 0.25f), gravity: false);
        held.drag = 2f;
        scene.Run(1);
        free.velocity = new Vec3(5, 0, 0);
        held.velocity = new Vec3(5, 0, 0);
        scene.Run(25);

        Assert.Equal(5f, free.velocity.x, 3);
        // Each step divides the speed by 1 + 2 × 0.02 = 1.04, so 25 steps bring 5 down to about
        // 1.876.
        Assert.Equal(5f * MathF.Pow(1f / (1f + 2f * 0.02f), 25), held.velocity.x, 3);
        Assert.True(held.transform.position.x < free.transform.position.x * 0.7f);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndPushesDynamicOnes()
    {
        using var scene = new PhysicsScene();
        SceneObject paddle = PhysicsScene.Box("paddle", new Vec3(-2, 0, 0), new Vec3(0.5f, 2, 2));
        Rigidbody kin = PhysicsScene.Body(paddle, gravity: false, kinematic: true);
        Rigidbody ball = PhysicsScene.Body(PhysicsScene.Sphere("ball", Vec3.zero, 0.5f), gravity: false);
        kin.AddForce(new Vec3(100, 0, 0), ForceMode.VelocityChange);
        for (int i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 carry the paddle from -2 to 1, its leading face to 1.25. A ball
            // of radius 0.5 pushed ahead of that face has its centre near 1.75, so 1.2 leaves room
            // for some overlap.
            paddle.transform.position += new Vec3(0.1f, 0, 0);
            scene.Run(1);
        }

        Assert.Equal(1f, paddle.transform.position.x, 3);
        Assert.True(ball.transform.position.x > 1.2f, ball.transform.position.ToString());
    }
}
