/*
 * Checks the view and projection mathematics that take a world point to the screen. Some tests go
 * through a Camera in a headless scene and its WorldToScreen; others multiply the matrices of
 * ViewMath directly and divide by W. Together they fix the conventions that drawing depends on: a
 * left-handed world, screen y growing downwards, a vertical field of view and depth from −1 to 1.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class ViewMathTests
{
    /// <summary>
    /// Relies on Load running the callback before it returns, so the camera is set by then. The
    /// caller owns the runner and must keep it alive while using the camera.
    /// </summary>
    private static Camera CameraAt(HeadlessRunner runner, Vector3 position, Vector3 euler)
    {
        Camera camera = null!;
        runner.Load("view", scene =>
        {
            var obj = scene.CreateObject("camera");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
        });
        return camera;
    }

    // The world is left-handed: the camera's right must land right of centre and its up above it, whatever way it faces.
    [Theory]
    [InlineData(0f, 1f, 0f, 1, 0)]
    [InlineData(0f, -1f, 0f, -1, 0)]
    [InlineData(0f, 0f, 1f, 0, -1)]
    [InlineData(90f, 1f, 0f, 1, 0)]
    [InlineData(-135f, 0f, -1f, 0, 1)]
    public void Right_and_up_of_the_camera_are_right_and_up_on_screen(float yaw, float side, float lift, int xSign, int ySign)
    {
        using var runner = new HeadlessRunner();
        var camera = CameraAt(runner, new Vector3(3, 2, -4), new Vector3(0, yaw, 0));
        var t = camera.Transform;
        var p = camera.WorldToScreen(t.Position + t.Forward * 10 + t.Right * side + t.Up * lift, 1280, 720);

        Assert.True(p.Z > 0, "the point is ahead of the camera");
        // The middle of a 1280 × 720 screen is (640, 360). Rounding turns float noise on the axis
        // that was not moved into 0, where Sign would otherwise give 1 or −1.
        Assert.Equal(xSign, Math.Sign(MathF.Round(p.X - 640, 2)));
        Assert.Equal(ySign, Math.Sign(MathF.Round(p.Y - 360, 2)));
    }

    [Fact]
    public void A_camera_facing_plus_x_sees_minus_z_on_its_right()
    {
        using var runner = new HeadlessRunner();
        var camera = CameraAt(runner, Vector3.Zero, new Vector3(0, 90, 0));
        // With y up in a left-handed world, turning from +z to +x carries the camera's right from
        // +x to −z.
        Assert.True(camera.WorldToScreen(new Vector3(10, 0, -3), 1280, 720).X > 640);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var projection = ViewMath.Perspective(60, 16f / 9f, 0.5f, 200f);
        float Depth(float z)
        {
            // Numerics treats the vector as a row, so the view must stand before the projection.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), view * projection);
            return clip.Z / clip.W;
        }
        // This is OpenGL's clip range, unlike the 0 to 1 of the perspective methods in
        // System.Numerics.
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 4);
        Assert.InRange(Depth(10f), -1f, 1f);
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_aspect_widens_it_to_the_screens_edges()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var projection = ViewMath.Perspective(60, 16f / 9f, 0.5f, 200f);
        Vector2 Screen(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), view * projection);
            return new Vector2(clip.X, clip.Y) / clip.W;
        }
        // 30° up from the axis is the top edge; sideways the edge is as far out again times the aspect.
        var half = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        // At 10 ahead, half is tan 30° × 10 ≈ 5.77, and the side edge lies at 5.77 × 16 / 9 ≈
        // 10.26.
        Assert.Equal(1f, Screen(new Vector3(0, half, 10)).Y, 4);
        Assert.Equal(1f, Screen(new Vector3(half * 16f / 9f, 0, 10)).X, 4);
        Assert.Equal(-1f, Screen(new Vector3(-half * 16f / 9f, -half, 10)).X, 4);
    }

    [Fact]
    public void The_view_mirrors_handedness_so_the_host_must_cull_gl_front_faces()
    {
        // Rotation and translation alone have a determinant of +1. A negative one means that an
        // axis is mirrored, which reverses the winding of triangles.
        Assert.True(ViewMath.View(new Vector3(1, 2, 3), Rotations.Euler(10, 20, 30)).GetDeterminant() < 0);
    }
}
