/*
 * Checks which enter, stay, exit and collision events reach the two objects of a pair, and that a
 * trigger lets bodies through. Each test places a box and a sphere, adds an EventRecorder before
 * the scene runs, and compares the recorded strings, made of a kind and the other object's name.
 * Movement comes either from gravity or from code that shifts a transform before each step.
 */
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Says what is moved by code: a sphere without a Rigidbody, a sphere with a kinematic one, or
    /// the trigger box itself over a still sphere.
    /// </summary>
    public enum Mover
    {
        NoBody,
        KinematicBody,
        TriggerMoves,
    }

    [Theory]
    [InlineData(Mover.NoBody)]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.TriggerMoves)]
    public void ObjectMovedThroughByCodeEntersOnceAndExitsOnce(Mover mover)
    {
        using var scene = new PhysicsScene();
        bool triggerMoves = mover == Mover.TriggerMoves;
        SceneObject zone = PhysicsScene.Box("zone", triggerMoves ? new Vec3(-5, 0, 0) : Vec3.zero, new Vec3(2, 2, 2), trigger: true);
        SceneObject thing = PhysicsScene.Sphere("thing", triggerMoves ? Vec3.zero : new Vec3(-5, 0, 0), 0.25f);
        if (mover == Mover.KinematicBody)
        {
            PhysicsScene.Body(thing, gravity: false, kinematic: true);
        }

        EventRecorder onZone = zone.AddComponent<EventRecorder>();
        EventRecorder onThing = thing.AddComponent<EventRecorder>();
        Transform moved = (triggerMoves ? zone : thing).transform;
        float sign = triggerMoves ? 1f : 1f;
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.25 cover 12.5 m, so the mover starts clear of the other object at
            // -5 and ends clear of it at 7.5.
            moved.position += new Vec3(0.25f * sign, 0, 0);
            scene.Run(1);
        }

        Assert.Equal(1, onZone.Count("enter:thing"));
        Assert.Equal(1, onZone.Count("exit:thing"));
        Assert.Equal(1, onThing.Count("enter:zone"));
        Assert.Equal(1, onThing.Count("exit:zone"));
        // Box half-width 1 plus radius 0.25 gives an overlap 2.5 m long, about ten moves of 0.25;
        // the range leaves room for how the edges are counted.
        Assert.InRange(onZone.Count("stay:thing"), 5, 12);
        Assert.True(onZone.Events.IndexOf("enter:thing") < onZone.Events.IndexOf("exit:thing"));
        Assert.DoesNotContain(onZone.Events, e => e.StartsWith("collide", StringComparison.Ordinal));
    }

    [Fact]
    public void TriggerStopsNothing()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("zone", Vec3.zero, new Vec3(4, 1, 4), trigger: true);
        SceneObject ball = PhysicsScene.Sphere("ball", new Vec3(0, 2, 0), 0.25f);
        PhysicsScene.Body(ball);
        EventRecorder rec = ball.AddComponent<EventRecorder>();
        scene.Run(50);

        Assert.True(ball.transform.position.y < -2f);
        // Stay events are filtered out because their number depends on how fast the ball falls
        // through.
        Assert.Equal(["enter:zone", "exit:zone"], rec.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void FallingBodyReportsOneCollisionEnterToBothObjects()
    {
        using var scene = new PhysicsScene();
        SceneObject floor = PhysicsScene.Box("floor", Vec3.zero, new Vec3(10, 1, 10));
        SceneObject ball = PhysicsScene.Sphere("ball", new Vec3(0, 2, 0), 0.5f);
        PhysicsScene.Body(ball);
        EventRecorder onFloor = floor.AddComponent<EventRecorder>();
        EventRecorder onBall = ball.AddComponent<EventRecorder>();
        scene.Run(100);

        Assert.Equal(["collide:ball"], onFloor.Events);
        Assert.Equal(["collide:floor"], onBall.Events);
        Assert.True(onBall.Collisions[0].normal.y > 0.9f, "the ball's normal points away from the floor");
        // The ball falls 1 m before touching, which gives about 4.4 m/s. The sign is positive
        // because the velocity is the floor's as seen from the ball.
        Assert.True(onBall.Collisions[0].relativeVelocity.y > 3f, "the floor comes at the ball");
        Assert.Equal(1f, ball.transform.position.y, 1); // resting on top
    }
}
