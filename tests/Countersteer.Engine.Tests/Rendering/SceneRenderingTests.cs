/*
 * Checks what a scene offers for drawing and how a material is set by property name. The scene
 * tests build objects in a headless runner, then switch objects and components on and off and read
 * the scene's renderer list or active camera straight after, without stepping a frame. The
 * material tests need no runner.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        using var runner = new HeadlessRunner();
        MeshRenderer a = null!, b = null!;
        SceneObject parent = null!;
        var scene = runner.Load("r", s =>
        {
            parent = s.CreateObject("parent");
            a = s.CreateObject("a", parent.Transform).AddComponent<MeshRenderer>();
            b = s.CreateObject("b").AddComponent<MeshRenderer>();
        });
        // The comparison is ordered, so the renderers must be listed as they were created.
        Assert.Equal(new[] { a, b }, scene.Renderers);

        // The renderer a is itself still enabled; its inactive parent is enough to take it off the
        // list.
        parent.SetActive(false);
        Assert.Equal(new[] { b }, scene.Renderers);
        b.Enabled = false;
        Assert.Empty(scene.Renderers);
        parent.SetActive(true);
        b.Enabled = true;
        // Just the count is compared, so the order after switching back on is left open.
        Assert.Equal(2, scene.Renderers.Count);
        scene.Destroy(a.Owner);
        Assert.Equal(new[] { b }, scene.Renderers);
    }

    [Fact]
    public void The_enabled_camera_of_highest_priority_is_the_one_drawn()
    {
        using var runner = new HeadlessRunner();
        Camera low = null!, high = null!;
        var scene = runner.Load("c", s =>
        {
            low = s.CreateObject("low").AddComponent<Camera>();
            high = s.CreateObject("high").AddComponent<Camera>();
            // The other camera keeps its default priority, which has to be below 5 for this test.
            high.Priority = 5;
        });
        Assert.Same(high, scene.ActiveCamera);
        high.Enabled = false;
        Assert.Same(low, scene.ActiveCamera);
        low.Owner.SetActive(false);
        // With no usable camera the result is null, not the last one that was active.
        Assert.Null(scene.ActiveCamera);
    }

    [Theory]
    [InlineData("_MainTex", true)]
    [InlineData("_DetailTex", false)]
    public void A_texture_offset_is_set_by_property_name(string property, bool applies)
    {
        var material = new Material();
        material.SetTextureOffset(property, new Vector2(0.006f, 1));
        // An unknown property name is ignored without an exception: the offset stays zero, and
        // reading it back by that name gives zero too.
        Assert.Equal(applies ? new Vector2(0.006f, 1) : Vector2.Zero, material.TextureOffset);
        Assert.Equal(applies ? new Vector2(0.006f, 1) : Vector2.Zero, material.GetTextureOffset(property));
    }

    [Fact]
    public void Colours_are_set_by_property_name()
    {
        var material = new Material();
        material.SetColour("_EmissionColor", new Colour(0.5f, 0, 0));
        material.SetColour("_Color", Colour.Black);
        // Read after both calls, so setting the main colour must leave the emission alone.
        Assert.Equal(new Colour(0.5f, 0, 0), material.Emission);
        Assert.Equal(Colour.Black, material.Colour);
    }
}
