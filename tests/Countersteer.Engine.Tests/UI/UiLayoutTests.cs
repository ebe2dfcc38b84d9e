/*
 * Checks where UI elements land on the canvas when the window differs from the 1280 by 720
 * reference. The first test reads scale and canvas size straight from an input state. The others
 * load a small scene into a headless runner, set the window size afterwards where it matters, and
 * read the result back from the elements. No test here steps a frame, so those that look at the
 * visible list call Layout themselves first.
 */
using System.Numerics;
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1600, 720, 1f, 1600, 720)]      // wider: spare width
    [InlineData(1280, 1024, 1f, 1280, 1024)]    // taller: spare height
    [InlineData(640, 720, 0.5f, 1280, 1440)]
    public void The_canvas_fits_the_reference_inside_the_window(int width, int height, float scale, float canvasX, float canvasY)
    {
        // The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
        // divided by it. For 640 by 720 that is min(0.5, 1) = 0.5 and a canvas of 1280 by 1440,
        // with the spare room in the height.
        var input = new Countersteer.Engine.Input.InputState();
        input.SetScreenSize(width, height);
        Assert.Equal(scale, input.CanvasScale, 4);
        Assert.Equal(new Vector2(canvasX, canvasY), input.CanvasSize);
    }

    [Theory]
    [InlineData(1600, 720, 0f, 0f, 100f, 100f)]      // wider (320 spare): top left keeps its margins
    [InlineData(1600, 720, 1f, 1f, 420f, 100f)]      // bottom right moves with the right edge
    [InlineData(1600, 720, 0.5f, 0.5f, 260f, 100f)]  // default: stays centred
    [InlineData(1280, 1020, 1f, 1f, 100f, 400f)]     // taller (300 spare): bottom moves down
    [InlineData(1280, 1020, 0.5f, 0.5f, 100f, 250f)]
    public void Anchors_keep_elements_at_their_edge_when_the_window_shape_differs(int width, int height, float ax, float ay, float x, float y)
    {
        using var runner = new HeadlessRunner();
        UiElement? element = null;
        runner.Load("ui", scene =>
        {
            element = scene.CreateObject("e").AddComponent<Image>();
            element.Position = new Vector2(100, 100);
            // The 0.5 rows leave the anchor untouched, so they test the default itself. An element
            // moves by the spare canvas times its anchor: 100 + 320 * 0.5 = 260.
            if (ax != 0.5f) element.Anchor = new Vector2(ax, ay);
        });
        runner.Engine.Input.SetScreenSize(width, height);
        Assert.Equal(new Vector2(x, y), element!.ScreenPosition);
    }

    [Fact]
    public void Children_move_scale_and_fade_with_their_parent_and_share_its_anchor()
    {
        using var runner = new HeadlessRunner();
        Panel? panel = null;
        Button? child = null;
        runner.Load("ui", scene =>
        {
            var obj = scene.CreateObject("panel");
            panel = obj.AddComponent<Panel>();
            panel.Position = new Vector2(1100, 600);
            panel.Size = new Vector2(300, 200);
            panel.Anchor = new Vector2(1, 1);
            var holder = scene.CreateObject("plain", obj.Transform);       // a bare object between them
            child = scene.CreateObject("child", holder.Transform).AddComponent<Button>();
            // A child's position is in canvas coordinates, not relative to its parent. It moves by
            // the panel's 320 spare, through the bare holder, to x 1520.
            child.Position = new Vector2(1200, 650);
            child.Size = new Vector2(40, 20);
        });
        runner.Engine.Input.SetScreenSize(1600, 720);
        Assert.Equal(new Vector2(1520, 650), child!.ScreenPosition);

        panel!.Offset = new Vector2(0, -100);
        panel.Scale = 2f;
        panel.Alpha = 0.5f;
        Assert.Equal(new Vector2(1420, 500), panel.ScreenPosition);
        // The child keeps its authored distance of (100, 50) from the panel's centre, doubled by
        // the panel's scale, which gives (1620, 600).
        Assert.Equal(new Vector2(1420 + 2 * 100, 500 + 2 * 50), child.ScreenPosition);
        Assert.Equal(new Vector2(80, 40), child.ScreenSize);

        runner.Scene.UI.Layout();
        var items = runner.Scene.UI.Visible.ToArray();
        Assert.Equal(new UiElement[] { panel, child }, items.Select(i => i.Element));
        Assert.Equal(0.5f, items[1].Alpha);
        Assert.True(runner.Scene.UI.IsOverUi(new Vector2(1620, 600)));
    }

    [Fact]
    public void Drawing_order_is_hierarchy_order_and_skips_inactive_and_disabled()
    {
        using var runner = new HeadlessRunner();
        runner.Load("ui", scene =>
        {
            var a = scene.CreateObject("a");
            a.AddComponent<Panel>();
            var hidden = scene.CreateObject("hidden", a.Transform);
            hidden.AddComponent<Panel>();
            scene.CreateObject("under hidden", hidden.Transform).AddComponent<Panel>();
            // Switching an object off drops its descendants too, while disabling a component, as
            // on b below, drops just that element and leaves b1 visible.
            hidden.SetActive(false);
            scene.CreateObject("a2", a.Transform).AddComponent<Panel>();
            var b = scene.CreateObject("b");
            b.AddComponent<Panel>().Enabled = false;
            scene.CreateObject("b1", b.Transform).AddComponent<Panel>();
        });
        runner.Scene.UI.Layout();
        var names = runner.Scene.UI.Visible.ToArray().Select(i => i.Element.Owner.Name);
        Assert.Equal(new[] { "a", "a2", "b1" }, names);
    }

    [Fact]
    public void A_backdrop_fills_the_canvas_whatever_its_shape()
    {
        using var runner = new HeadlessRunner();
        Panel? backdrop = null;
        runner.Load("ui", scene => { backdrop = scene.CreateObject("dim").AddComponent<Panel>(); backdrop.FillCanvas = true; });
        runner.Engine.Input.SetScreenSize(1280, 1024);
        // The position is the centre of an element, so a filled canvas puts it at half of 1280 by
        // 1024.
        Assert.Equal(new Vector2(640, 512), backdrop!.ScreenPosition);
        Assert.Equal(new Vector2(1280, 1024), backdrop.ScreenSize);
    }
}
