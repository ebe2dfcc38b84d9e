/*
 * Checks that ShadowMap.Fit moves the shadow map over the world in whole texels. Both tests
 * project a fixed world point with two fits, one before and one after the camera changes, and
 * measure the shift in texels. The first turns the camera on the spot and the second moves it
 * slightly. The second also checks that the map covers the view ahead.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

public class ShadowMapFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.25f, -1f, 0.35f));

    [Fact]
    public void Turning_the_camera_on_the_spot_keeps_the_maps_texels_on_the_same_grid_in_the_world()
    {
        var eye = new Vector3(12.3f, 1.8f, -40.7f);
        var (view, projection, radius) = ShadowMap.Fit(Sun, eye, Rotations.Euler(13, 0, 0), 58, 16 / 9f, 2048);
        var point = eye + new Vector3(3, -1.8f, 8);
        var before = Vector4.Transform(new Vector4(point, 1), view * projection);
        // Clip space runs from -1 to 1, two units across 2048 texels.
        const float texel = 2f / 2048;
        foreach (var yaw in new[] { 1f, 45f, 90f, 180f, 270f })
        {
            var (v, p, r) = ShadowMap.Fit(Sun, eye, Rotations.Euler(13, yaw, 0), 58, 16 / 9f, 2048);
            // The radius must not depend on the yaw, or the texels would change size as the camera
            // turns.
            Assert.Equal(radius, r, 3);
            var after = Vector4.Transform(new Vector4(point, 1), v * p);
            // The map slides by whole texels only, so every caster lands on the same texels and no edge shimmers.
            var (dx, dy) = ((after.X - before.X) / texel, (after.Y - before.Y) / texel);
            Assert.True(MathF.Abs(dx - MathF.Round(dx)) < 0.02f && MathF.Abs(dy - MathF.Round(dy)) < 0.02f, $"yaw {yaw}: moved {dx}, {dy} texels");
        }
    }

    [Fact]
    public void The_map_holds_the_near_view_and_moves_in_whole_texels()
    {
        var rotation = Rotations.Euler(13, 30, 0);
        var (view, projection, radius) = ShadowMap.Fit(Sun, Vector3.Zero, rotation, 58, 16 / 9f, 1024);
        var m = view * projection;
        // Points straight ahead of the camera, out to the full shadow distance, must fall inside
        // the map on all three axes.
        foreach (var ahead in new[] { 1f, 20f, ShadowMap.Distance })
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(Vector3.UnitZ, rotation) * ahead, 1), m);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
        }
        var texel = 2f / 1024;
        // The camera moves a little off the grid, but the shift of the world's origin must still
        // round to a whole number, zero included.
        var nudged = ShadowMap.Fit(Sun, new Vector3(0.013f, 0, 0.021f), rotation, 58, 16 / 9f, 1024);
        var origin = Vector4.Transform(new Vector4(0, 0, 0, 1), m);
        var moved = Vector4.Transform(new Vector4(0, 0, 0, 1), nudged.View * nudged.Projection);
        var shift = (moved.X - origin.X) / texel;
        Assert.Equal(MathF.Round(shift), shift, 2);
    }
}
