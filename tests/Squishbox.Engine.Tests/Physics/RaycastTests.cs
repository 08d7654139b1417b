/*
 * Casts rays into small scenes and checks what is hit, how far away and with which normal. The
 * scenes cover boxes, triggers, colliders on child objects, disabled and scaled colliders, and
 * meshes. Several tests query straight after a change without running a frame, so the physics has
 * to take up new or altered colliders by the time of the query. Most distances follow from the
 * ray's start and the near side of the shape.
 */
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at the origin and runs along z, so a hit's distance equals its z.
    /// </summary>
    private static readonly Ray Forward = new(Vec3.zero, Vec3.forward);

    [Theory]
    [InlineData(float.PositiveInfinity, "near")]
    [InlineData(4.6f, "near")]
    [InlineData(4.4f, null)]
    public void ReturnsTheNearestHitWithinTheDistance(float maxDistance, string? expected)
    {
        using var scene = new PhysicsScene();
        // The boxes are created from far to near, so returning the first one made would give the
        // wrong answer.
        PhysicsScene.Box("far", new Vec3(0, 0, 15), Vec3.one);
        PhysicsScene.Box("middle", new Vec3(0, 0, 10), Vec3.one);
        PhysicsScene.Box("near", new Vec3(0, 0, 5), Vec3.one);
        PhysicsScene.Box("aside", new Vec3(3, 0, 2), Vec3.one);
        scene.Run(1);

        bool hit = Platform.Physics.Raycast(Forward, out RaycastHit h, maxDistance);

        // The near box spans z from 4.5 to 5.5, so a limit of 4.6 reaches its face and 4.4 falls
        // short.
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, h.gameObject.name);
            Assert.Equal(4.5f, h.distance, 3);
            Assert.Equal(4.5f, h.point.z, 3);
            Assert.Equal(-1f, h.normal.z, 3);
        }
    }

    [Fact]
    public void TriggersAreHitToo()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("solid", new Vec3(0, 0, 8), Vec3.one);
        // The trigger is nearer than the solid box, so a ray that passed through triggers would
        // report "solid".
        PhysicsScene.Box("volume", new Vec3(0, 0, 4), Vec3.one, trigger: true);

        Assert.True(Platform.Physics.Raycast(Forward, out RaycastHit h));
        Assert.Equal("volume", h.gameObject.name);
    }

    [Fact]
    public void ChildColliderReportsItsOwnObjectAndTheBodysObject()
    {
        using var scene = new PhysicsScene();
        SceneObject parent = PhysicsScene.Object("body", new Vec3(0, 0, 10));
        Rigidbody rb = PhysicsScene.Body(parent, gravity: false);
        // Only the child has a collider, and it counts as part of the parent's body. The hit
        // therefore names the child as its object and the parent as the body's object.
        SceneObject child = PhysicsScene.Sphere("part", new Vec3(2, 0, 10), 0.5f, parent: parent.transform);
        scene.Run(2);

        Assert.True(Platform.Physics.Raycast(new Ray(new Vec3(2, 0, 0), Vec3.forward), out RaycastHit h));

        Assert.Same(child, h.gameObject);
        Assert.Same(parent, h.bodyObject);
        Assert.Same(rb, h.rigidbody);
        // The sphere's centre is 10 away and its radius 0.5; without gravity the body stays put
        // during the two frames.
        Assert.Equal(9.5f, h.distance, 3);
        Assert.False(Platform.Physics.Raycast(Forward, out _)); // the body's own position has no shape
    }

    [Fact]
    public void ChildColliderFollowsItsMovingBody()
    {
        using var scene = new PhysicsScene();
        SceneObject parent = PhysicsScene.Object("body", new Vec3(0, 0, 10));
        Rigidbody rb = PhysicsScene.Body(parent, gravity: false);
        PhysicsScene.Sphere("part", new Vec3(0, 0, 10), 0.5f, parent: parent.transform);
        scene.Run(1);
        rb.velocity = new Vec3(5, 0, 0);
        // Fifty frames of 0.02 s make one second, so a speed of 5 moves the body to about x = 5.
        scene.Run(50);

        Assert.Equal(5f, parent.transform.position.x, 1);
        // The ray is aimed at the body's new x, where it would miss a sphere of radius 0.5 left
        // behind at 0.
        Assert.True(Platform.Physics.Raycast(new Ray(new Vec3(parent.transform.position.x, 0, 0), Vec3.forward), out RaycastHit h));
        Assert.Equal("part", h.gameObject.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisabledColliderIsSkippedAndHittableAgainWhenEnabled(bool byObject)
    {
        using var scene = new PhysicsScene();
        SceneObject near = PhysicsScene.Box("near", new Vec3(0, 0, 5), Vec3.one);
        PhysicsScene.Box("far", new Vec3(0, 0, 10), Vec3.one);
        scene.Run(1);
        // Turns off either the whole object or just its collider; both ways must have the same
        // effect on queries.
        void Switch(bool on)
        {
            if (byObject)
            {
                near.SetActive(on);
            }
            else
            {
                near.GetComponent<BoxCollider>()!.enabled = on;
            }
        }

        // No frame runs between the switch and the queries, so the change must count at once, for
        // rays and overlaps alike.
        Switch(false);
        Assert.True(Platform.Physics.Raycast(Forward, out RaycastHit off));
        Assert.Equal("far", off.gameObject.name);
        Assert.DoesNotContain(Platform.Physics.OverlapSphere(new Vec3(0, 0, 5), 1f), c => c.gameObject == near);

        Switch(true);
        Assert.True(Platform.Physics.Raycast(Forward, out RaycastHit on));
        Assert.Equal("near", on.gameObject.name);
    }

    [Fact]
    public void ColliderSizeFollowsTheObjectsWorldScale()
    {
        using var scene = new PhysicsScene();
        SceneObject holder = PhysicsScene.Object("holder", new Vec3(0, 0, 10));
        holder.transform.localScale = new Vec3(4, 4, 4);
        SceneObject box = PhysicsScene.Object("box", new Vec3(0, 0, 10), holder.transform);
        // Set outright after parenting, so the world scale is the holder's 4 whatever parenting
        // did to the local scale.
        box.transform.localScale = Vec3.one;
        box.AddComponent<BoxCollider>();

        Assert.True(Platform.Physics.Raycast(Forward, out RaycastHit h));
        // The default box of size 1 becomes 4 wide, so its near face is at 10 − 2 = 8.
        Assert.Equal(8f, h.distance, 3);

        // The world scale is now 0.5 × 4 = 2, which puts the near face at 9. The collider already
        // exists and has been hit once, so its old size must not be kept.
        box.transform.localScale = new Vec3(0.5f, 0.5f, 0.5f);
        Assert.True(Platform.Physics.Raycast(Forward, out h));
        Assert.Equal(9f, h.distance, 3);
    }

    [Fact]
    public void MeshColliderIsHitOnItsTriangles()
    {
        using var scene = new PhysicsScene();
        SceneObject floor = PhysicsScene.Object("floor", new Vec3(0, -2, 0));
        floor.AddComponent<MeshCollider>().sharedMesh = TestMeshes.Quad(10f);
        // The tilt comes after the mesh is assigned, so the collider has to follow the later
        // rotation.
        floor.transform.rotation = Quat.AngleAxis(10f, Vec3.right);

        Assert.True(Platform.Physics.Raycast(new Ray(new Vec3(1, 5, -2), Vec3.down), out RaycastHit h));
        Assert.Equal("floor", h.gameObject.name);
        // At z = −2 the tilted floor has risen by 2 · tan 10° = 0.353 to y = −1.647, so the ray
        // from y = 5 travels 6.647.
        Assert.Equal(5f - (-2f + 2f * MathF.Tan(10f * Quat.Deg2Rad)), h.distance, 3);
        Assert.True(h.normal.y > 0.95f, h.normal.ToString());
        // The quad reaches only 5 to each side, so x = 20 passes it by.
        Assert.False(Platform.Physics.Raycast(new Ray(new Vec3(20, 5, 0), Vec3.down), out _));
        Assert.False(Platform.Physics.Raycast(new Ray(new Vec3(1, -9, -2), Vec3.up), out _)); // triangles face one way
    }

    [Theory]
    [InlineData(0f, 0f)] // the middle of the edge both triangles share
    [InlineData(2.5f, 2.5f)] // further along that edge
    [InlineData(-5f, -5f)] // a corner both triangles share
    [InlineData(5f, -5f)] // a corner of one triangle only
    [InlineData(0f, -5f)] // an outer edge
    public void RaysThroughTheEdgesAndCornersOfAMeshHitIt(float x, float z)
    {
        using var scene = new PhysicsScene();
        SceneObject floor = PhysicsScene.Object("floor", new Vec3(0, -2, 0));
        floor.AddComponent<MeshCollider>().sharedMesh = TestMeshes.Quad(10f);

        // These rays meet lines where two triangles join or the mesh ends, and must not slip
        // through between them.
        Assert.True(Platform.Physics.Raycast(new Ray(new Vec3(x, 5, z), Vec3.down), out RaycastHit h));
        Assert.Equal(7f, h.distance, 4);
        Assert.Equal(1f, h.normal.y, 4);
        Assert.False(Platform.Physics.Raycast(new Ray(new Vec3(x, -9, z), Vec3.up), out _)); // still one-sided
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)] // a toy's size: every triangle is far smaller than the engine's degenerate-area limit at this scale
    public void ARayHitsAMeshColliderOfAnyScale(float scale)
    {
        using var scene = new PhysicsScene();
        SceneObject ball = PhysicsScene.Object("ball", new Vec3(0, 0, 2));
        ball.transform.localScale = new Vec3(scale, scale, scale);
        // The vertices keep radius 1 and the object's scale alone makes the ball small, so both
        // rows use the same mesh.
        ball.AddComponent<MeshCollider>().sharedMesh = TestMeshes.UnitSphere(64, 32);

        Assert.True(Platform.Physics.Raycast(Forward, out RaycastHit h));
        Assert.Equal("ball", h.gameObject.name);
        // The front of the ball is one scaled radius before its centre: 1 away at full size and
        // 1.99 at 0.01.
        Assert.Equal(2f - scale, h.distance, 4);
        Assert.True(h.normal.z < -0.99f, h.normal.ToString());
        // A ray 1 % outside the radius has to miss, so the small ball cannot pass by being made
        // larger than it is.
        Assert.False(Platform.Physics.Raycast(new Ray(new Vec3(scale * 1.01f, 0, 0), Vec3.forward), out _));
    }
}
