/*
 * Runs animation clips on a HeadlessRunner and checks the offset, alpha and scale they leave on a
 * UI panel, or the position and scale of a plain transform. The panel tests share Fixture, whose
 * constructor loads a scene with three clips and collects the names of finished ones. A test then
 * calls SetTrigger, steps the runner in 0.04 s frames and compares. Step counts follow clip
 * length: ten frames complete a 0.4 s clip, five reach its middle.
 */
using System.Numerics;
using Countersteer.Engine.Animation;
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A guide panel that comes in from above the screen and goes back, with a button inside it.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessRunner Runner = new();
        public Panel Panel = null!;
        public Button Inside = null!;
        public Animator Animator = null!;
        public readonly List<string> Finished = new();

        /// <summary>
        /// The fields stay null until the scene callback has run inside Load, so nothing may use
        /// them earlier.
        /// </summary>
        public Fixture()
        {
            Runner.Load("guide", scene =>
            {
                var obj = scene.CreateObject("guide");
                Panel = obj.AddComponent<Panel>();
                Panel.Position = new Vector2(640, 100);
                Panel.Size = new Vector2(800, 160);
                Panel.Offset = new Vector2(0, -300);
                // Being a child of the panel's object, the button must follow the panel's offset
                // although its own Position never changes.
                Inside = scene.CreateObject("ok", obj.Transform).AddComponent<Button>();
                Inside.Position = new Vector2(900, 130);
                Animator = obj.AddComponent<Animator>();
                // Linear easing makes half the time half the distance, which lets the tests state
                // exact midpoints.
                Animator.AddClip("TopTrigger", 0.4f).Move(Vector2.Zero, from: new Vector2(0, -300)).Fade(1f, from: 0f).WithEase(Ease.Linear);
                // Neither Move nor Fade has a start value here, so the clip begins from whatever
                // the panel shows when triggered.
                Animator.AddClip("TopBack", 0.4f).Move(new Vector2(0, -300)).Fade(0f).WithEase(Ease.Linear);
                Animator.AddClip("Pop", 0.2f).Scale(1f, from: 0.5f);
                Animator.ClipFinished += Finished.Add;
            });
        }

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// Midpoints come from summed float frames, so they are compared by distance; end values are
    /// compared exactly elsewhere.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_trigger_slides_and_fades_the_panel_and_its_children_in()
    {
        using var f = new Fixture();
        f.Animator.SetTrigger("TopTrigger");
        f.Runner.Step(5, 0.04f);                       // half way
        Near(new Vector2(0, -150), f.Panel.Offset);
        Assert.Equal(0.5f, f.Panel.Alpha, 4);
        // 130 from the button's own position plus the panel's −150 gives −20.
        Near(new Vector2(900, -20), f.Inside.ScreenPosition);
        Assert.True(f.Animator.IsPlaying);

        f.Runner.Step(5, 0.04f);
        // No tolerance here: a finished clip must land on its target and not on the last
        // interpolated value.
        Assert.Equal(Vector2.Zero, f.Panel.Offset);
        Assert.Equal(1f, f.Panel.Alpha);
        Assert.Equal(new Vector2(900, 130), f.Inside.ScreenPosition);
        Assert.False(f.Animator.IsPlaying);
        Assert.Equal(new[] { "TopTrigger" }, f.Finished);
    }

    [Fact]
    public void A_trigger_without_a_start_value_starts_where_the_panel_is()
    {
        using var f = new Fixture();
        f.Animator.SetTrigger("TopTrigger");
        f.Runner.Step(5, 0.04f);
        f.Animator.SetTrigger("TopBack");              // interrupts from (0, −150)
        f.Runner.Step(5, 0.04f);
        // Half of the way from −150 to −300 is −225. Had the clip started at 0, this would read
        // −150.
        Near(new Vector2(0, -225), f.Panel.Offset);
        f.Runner.Step(5, 0.04f);
        Assert.Equal(new Vector2(0, -300), f.Panel.Offset);
        // The interrupted TopTrigger never reached its end, so it must not be reported as
        // finished.
        Assert.Equal(new[] { "TopBack" }, f.Finished);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void Panels_slide_on_real_time_while_the_game_is_frozen_unless_told_otherwise(bool unscaled, float scaleAfter)
    {
        using var f = new Fixture();
        f.Animator.UseUnscaledTime = unscaled;
        f.Runner.Engine.Time.Scale = 0f;
        f.Animator.SetTrigger("Pop");
        // 0.4 s of real time is twice the length of Pop. On unscaled time it ends at 1; on frozen
        // game time it stays at its start value, 0.5.
        f.Runner.Step(10, 0.04f);
        Assert.Equal(scaleAfter, f.Panel.Scale, 4);
    }

    [Fact]
    public void A_slide_pair_brings_the_panel_in_and_takes_it_back()
    {
        using var f = new Fixture();
        f.Animator.AddSlide("MiddleTrigger", "MiddleBack", new Vector2(0, 500), 0.2f);
        f.Animator.SetTrigger("MiddleTrigger");
        // Checked before any step: the trigger itself must put the panel at the start offset, or
        // it would show in place for a frame.
        Assert.Equal(new Vector2(0, 500), f.Panel.Offset);
        f.Runner.Step(5, 0.04f);
        Assert.Equal((Vector2.Zero, 1f), (f.Panel.Offset, f.Panel.Alpha));
        f.Animator.SetTrigger("MiddleBack");
        f.Runner.Step(5, 0.04f);
        Assert.Equal((new Vector2(0, 500), 0f), (f.Panel.Offset, f.Panel.Alpha));
    }

    [Fact]
    public void An_object_without_a_ui_element_moves_its_transform()
    {
        using var runner = new HeadlessRunner();
        Animator? animator = null;
        runner.Load("scenery", scene =>
        {
            animator = scene.CreateObject("sign").AddComponent<Animator>();
            // With a length of zero the end values must be applied inside SetTrigger, as this test
            // never steps the runner.
            animator.AddClip("Up", 0f).Move(new Vector3(0, 2, 0)).Scale(3f);
        });
        animator!.SetTrigger("Up");
        Assert.Equal(new Vector3(0, 2, 0), animator.Transform.LocalPosition);
        Assert.Equal(new Vector3(3), animator.Transform.LocalScale);
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_changes_nothing()
    {
        using var f = new Fixture();
        // Fixture has no clip of this name; only the slide pair test adds one.
        f.Animator.SetTrigger("MiddleTrigger");
        Assert.False(f.Animator.IsPlaying);
        Assert.Equal(new Vector2(0, -300), f.Panel.Offset);
        Assert.Contains(f.Runner.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"MiddleTrigger\""));
    }
}
