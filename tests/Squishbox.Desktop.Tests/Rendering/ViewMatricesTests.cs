/*
 * Checks the camera matrices handed to GL against the engine's own camera. One point goes through
 * projection times view and through WorldToScreenPoint, and both must land on the same pixel.
 */
using Squishbox.Desktop.Rendering;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Rendering;

public class ViewMatricesTests
{
    [Fact]
    public void The_gl_camera_draws_exactly_what_our_camera_projects()
    {
        EngineServices s = HeadlessServices.Create();
        s.ScreenWidth = 540;
        s.ScreenHeight = 960;
        // The world is made current before the camera object is created, and the screen size is
        // already 540 by 960 so both routes use one aspect.
        World.Current = new World(s);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vec3(0.3f, 1.2f, -3f);
        cam.transform.rotation = Quat.Euler(15, -20, 5);
        Mat4 gl = ViewMatrices.Projection(cam.fieldOfView, 540f / 960f, cam.nearClipPlane, cam.farClipPlane) * ViewMatrices.View(cam.transform.position, cam.transform.rotation);
        var world = new Vec3(0.1f, 0.4f, 0.5f);
        Vec4 clip = gl * new Vec4(world, 1);
        Vec3 screen = cam.WorldToScreenPoint(world);
        Assert.True(clip.w > 0);
        // Dividing by w gives -1 to 1, which maps to 0 to 540 pixels: 0 becomes 270.
        Assert.Equal(screen.x, (clip.x / clip.w + 1) / 2 * 540, 2);
        Assert.Equal(screen.y, (clip.y / clip.w + 1) / 2 * 960, 2);

        // GL's eye space looks down −z: a point in front of the camera has negative eye z.
        Vec3 eye = ViewMatrices.View(cam.transform.position, cam.transform.rotation).MultiplyPoint3x4(world);
        Assert.True(eye.z < 0);
    }
}
