/*
 * Runs the driving tutorial and checks its five guides from outside, by what is on screen after
 * each frame. A guide brings its card in, shows a highlight while the time scale is 0, ends after
 * a number of frames or on a dismissal, and is followed by the next after a pause in game time.
 * Lengths are therefore counted in frames and pauses in seconds. RunUntil steps the tutorial until
 * a condition holds and returns false when its frame budget runs out. Watch turns changes of the
 * highlight into records, and Dismiss ends a guide by call, key or click.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests.Race;

public sealed class FirstDemoTests(ITestOutputHelper output)
{
    /// <summary>
    /// Delays run at a frame's end, so the time checks below allow for lateness in this unit.
    /// </summary>
    private const float OneFrame = TutorialFixture.Frame;

    /// <summary>One guide as seen from outside: when its highlight came on and went off, and what the panel did.</summary>
    private sealed record Seen(string Blinker, int ShownFrame, float ShownTime, string InTrigger, string Text, string Keys, float Scale, int EndFrame, float EndTime, string BackTrigger, float CardY);

    [Fact]
    public void The_five_guides_follow_each_other_with_their_lengths_pauses_panels_texts_and_keys()
    {
        using var f = new TutorialFixture();
        // Watch fails by itself unless five guides come and go within the 2000 frames, so indexing
        // its result below stays in range.
        var seen = Watch(f, guides: 5, maxFrames: 2000);

        // Blinker, way in, text, keys line, frames shown, pause before it (s), way out, card height on screen.
        var expected = new (string, string, string, string, int, float, string, float)[]
        {
            ("GasBlinker", FirstDemo.TopTrigger, GuidePanel.FirstText, GuidePanel.GasKeys, 0, 1.2f, FirstDemo.TopBack, 126f),
            ("KeysBlinder", FirstDemo.TopTrigger, FirstDemo.ButtonsText, GuidePanel.SteerKeys, 120, 1.5f + 0.2f, FirstDemo.TopBack, 126f),
            ("BrakeBlinker", FirstDemo.TopTrigger, FirstDemo.BrakeText, GuidePanel.BrakeKeys, 240, 2.2f + 0.2f, FirstDemo.TopBack, 126f),
            ("AngleBlinker", FirstDemo.MiddleTrigger, FirstDemo.AngleText, GuidePanel.BrakeKeys, 180, 3.8f + 0.5f, FirstDemo.MiddleBack, 360f),
            ("DriftBlinker", FirstDemo.MiddleTrigger, FirstDemo.DriftPointsText, "", 180, 6.5f + 0.5f, FirstDemo.MiddleBack, 360f),
        };
        // The 0 in guide 1's row is not compared, as its end is pinned to a frame instead. The
        // pauses written as sums are two delays in a row, such as 3.8 + 0.5 = 4.3 s for guide 4.
        for (var i = 0; i < expected.Length; i++)
        {
            var (blinker, inTrigger, text, keys, frames, pause, back, cardY) = expected[i];
            var s = seen[i];
            output.WriteLine($"guide {i + 1}: shown at frame {s.ShownFrame} ({s.ShownTime:0.00} s of game time), ended at frame {s.EndFrame}, {s.EndFrame - s.ShownFrame + 1} frames shown");
            Assert.Equal(blinker, s.Blinker);
            Assert.Equal(inTrigger, s.InTrigger);
            Assert.Equal(text, s.Text);
            Assert.Equal(keys, s.Keys);
            // A scale of 0 on the first frame shown means that the guide froze the game as it
            // appeared.
            Assert.Equal(0f, s.Scale);
            Assert.Equal(back, s.BackTrigger);
            // The float 1f is a tolerance; an int in that place would mean decimal places.
            Assert.Equal(cardY, s.CardY, 1f);
            // Guide 1 counts from the scene's first frame, the others from their own.
            if (i == 0) Assert.Equal(120, s.EndFrame);
            else Assert.Equal(frames, s.EndFrame - s.ShownFrame + 1);
            // Each delay runs on the first frame end at or past its time: up to a frame late, twice over.
            var since = i == 0 ? 0f : seen[i - 1].EndTime;
            // Guide 2, for example, has to show at least 1.69 s after guide 1 went off, and at
            // most 1.71 s plus two frames.
            Assert.InRange(s.ShownTime - since, pause - 0.01f, pause + 2f * OneFrame + 0.01f);
        }

        // Whatever a guide revealed stays; no sixth guide comes.
        var demo = f.Demo;
        // ActiveInHierarchy is asked because a part can be active itself and still be hidden by a
        // parent.
        foreach (var part in new[] { demo.RaceButton, demo.BrakeButton, demo.LeftButton, demo.RightButton, demo.SpeedIamge, demo.DriftImage, demo.DriftText, demo.ComboText })
            Assert.True(part.ActiveInHierarchy, part.Name);
        // False is the wanted result: 500 frames must pass without another highlight.
        Assert.False(f.RunUntil(() => f.Showing is not null, 500));
        Assert.Equal(5, demo.GuidesEnded);
        Assert.False(f.Guides.Card.ActiveSelf);
        Assert.Equal(1f, f.Time.Scale);
    }

    [Fact]
    public void While_a_guide_shows_the_game_is_frozen_the_display_shows_its_samples_and_the_engines_are_muted()
    {
        using var f = new TutorialFixture();
        Assert.True(f.RunUntil(() => f.Showing is not null, 60));
        // Assert.All passes on an empty list, so the mute checks below mean something only if
        // there are voices.
        Assert.NotEmpty(f.Voices());
        // Clock and car position are noted once the guide is up; ten frames later both must be
        // identical, not merely close.
        var time = f.Time.Time;
        var car = f.Lot.Car.Driven.Transform.Position;
        f.Frames(10);

        Assert.Equal(0f, f.Time.Scale);
        Assert.Equal(time, f.Time.Time);
        Assert.Equal(car, f.Lot.Car.Driven.Transform.Position);
        Assert.Equal(CarUIHandler.FrozenDrift, f.Lot.Screen.Display.tempDrift.Value);
        Assert.Equal(CarUIHandler.FrozenCombo, f.Lot.Screen.Display.combo.Value);
        Assert.All(f.Voices(), voice => Assert.True(voice.Mute));

        // No input is given, so the guide has to run out by its own frame count, which goes on
        // while game time stands still.
        Assert.True(f.RunUntil(() => f.Showing is null, 120));
        f.Frames();
        Assert.Equal(1f, f.Time.Scale);
        Assert.All(f.Voices(), voice => Assert.False(voice.Mute));
        Assert.Equal("", f.Lot.Screen.Display.tempDrift.Value);
    }

    /// <summary>
    /// The key cases are spelled as in the Key enum, because Dismiss parses the name.
    /// </summary>
    [Theory]
    [InlineData("call")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("click")]
    public void A_dismissed_guide_ends_on_the_next_frame_and_the_one_after_it_ends_a_frame_early(string how)
    {
        using var f = new TutorialFixture();
        Assert.True(f.RunUntil(() => f.Showing == f.Demo.KeysBlinder, 400));
        // Five frames into a guide of 120, it cannot run out by itself during the dismissal.
        f.Frames(5);

        var dismissed = Dismiss(f, how);
        Assert.Null(f.Showing);
        // Dismiss runs just one frame after the dismissal, so the check above that nothing shows
        // is what proves the prompt end.
        Assert.Equal(dismissed + 1, f.FrameCount);
        Assert.Equal(2, f.Demo.GuidesEnded);
        Assert.Equal(1f, f.Time.Scale);
        Assert.Equal(FirstDemo.TopBack, f.Guides.Animator.Current);

        // Guide 3 follows after its pause; its count began at 1 on the frame the dismissed guide ended.
        Assert.True(f.RunUntil(() => f.Showing == f.Demo.BrakeBlinker, 100));
        var shown = f.FrameCount;
        Assert.True(f.RunUntil(() => f.Showing is null, 300));
        // Both end frames are counted: a guide shown at frame 500 and gone at 738 would have
        // lasted 239.
        Assert.Equal(240 - 1, f.FrameCount - shown + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_takes_no_dismissal_until_its_guide_shows(bool whileSlidingIn)
    {
        using var f = new TutorialFixture();
        if (whileSlidingIn)
        {
            // The card comes in at 1 s, the guide shows 0.2 s later: a key in between would end a guide not yet shown.
            Assert.True(f.RunUntil(() => f.Guides.Card.ActiveSelf, 40));
            f.Tap(Key.Space);
            Assert.Null(f.Showing);
            Assert.True(f.RunUntil(() => f.Showing is not null, 10));
            Assert.True(f.RunUntil(() => f.Showing is null, 120));
            // Frame 120 is guide 1's natural end, so the early Space neither cut it short nor was
            // kept for later.
            Assert.Equal(120, f.FrameCount);
        }
        else
        {
            // Between guides the card is away and hidden.
            Assert.True(f.RunUntil(() => f.Demo.GuidesEnded == 1, 130));
            Assert.True(f.RunUntil(() => !f.Guides.Card.ActiveSelf, 20));
            f.Tap(Key.Enter);
            // Key and click are both tried on the hidden card; guide 2 must still run its full 120
            // frames.
            f.Click(GuidePanel.TopCentre);
            Assert.True(f.RunUntil(() => f.Showing is not null, 60));
            var shown = f.FrameCount;
            Assert.True(f.RunUntil(() => f.Showing is null, 130));
            Assert.Equal(120, f.FrameCount - shown + 1);
        }
        Assert.Equal(whileSlidingIn ? 1 : 2, f.Demo.GuidesEnded);
    }

    [Fact]
    public void A_pause_hides_the_guide_with_the_race_screen_and_its_keys_with_it()
    {
        using var f = new TutorialFixture();
        Assert.True(f.RunUntil(() => f.Showing is not null, 60));
        f.Lot.Screen.Menu.GamePause();
        f.Frames();
        // The pause hides the race screen around the card, and ActiveInHierarchy takes such a
        // hidden parent into account.
        Assert.False(f.Guides.Card.ActiveInHierarchy);
        Assert.False(f.Demo.GasBlinker.ActiveInHierarchy);

        f.Tap(Key.Space);
        f.Lot.Screen.Menu.ResumeGame();
        f.Frames();
        Assert.True(f.Guides.Card.ActiveInHierarchy);
        // A count of 0 shows that the Space tapped during the pause was not held over, and guide 1
        // is still open.
        Assert.Equal(0, f.Demo.GuidesEnded);
    }

    [Fact]
    public void Reaching_the_end_trigger_before_the_last_guide_stops_the_car_hides_the_controls_and_goes_home_0_7_s_later()
    {
        using var f = new TutorialFixture();
        Assert.True(f.RunUntil(() => f.Showing is not null, 60));
        f.Lot.Gas.Press();

        // The trigger fires in a physics step, before the frame moves the game clock on.
        var ended = 0f;
        Assert.True(f.RunUntil(() =>
        {
            // The clock is noted only while the race runs. When the condition first sees the end,
            // ended still holds the time of the frame before, which is what the clock read as the
            // trigger fired.
            if (!GameManager.isEnded) ended = f.Time.Time;
            return GameManager.isEnded;
        }, 1500));
        // At least one guide is over but not the fifth, so the trigger really cut the tutorial
        // short.
        Assert.InRange(f.Demo.GuidesEnded, 1, 4);
        // The controls are taken as the gas button's grandparent; the next line guards that climb
        // by checking that the buttons panel hangs under the same object.
        var controls = f.Lot.Gas.Owner.Transform.Parent!.Parent!.Owner;
        Assert.Same(controls.Transform, f.Lot.Screen.Menu.ButtonsPanel.Transform.Parent);
        Assert.False(controls.ActiveSelf);
        // Hiding the controls must not leave the car on the gas it last had.
        var car = f.Lot.Car.Controller;
        // The test never releases the gas, yet the car has to end with no gas, full brake and
        // straight wheels.
        Assert.Equal((0f, 1f, 0f), (car.gasInput, car.brakeInput, car.steerInput));

        Assert.True(f.RunUntil(() => f.SceneName == SceneNames.Loading, 400));
        // A single delay can be one frame late at most, hence one OneFrame here and not two.
        Assert.InRange(f.Time.Time - ended, 0.7f - 0.01f, 0.7f + OneFrame + 0.01f);
        Assert.True(LoadingScript.Home);
    }

    [Fact]
    public void The_test_pilot_waits_for_the_pedals_the_guides_reveal_and_drives_to_the_end_trigger()
    {
        using var f = new TutorialFixture();
        // The line built from here has 60 points 3 apart, up to 177 ahead, and then 60 more coming
        // back 12 to the side.
        var start = f.Lot.Car.Driven.Transform.Position;
        // Straight up the lot past the trigger and back down beside it: a closed line, as the pilot wants.
        var line = Enumerable.Range(0, 60).Select(i => start + new Vector3(0f, 0f, i * 3f))
            .Concat(Enumerable.Range(0, 60).Select(i => start + new Vector3(12f, 0f, (59 - i) * 3f))).ToArray();
        f.Lot.Car.Driven.AddComponent(new TestPilot { line = line });

        Assert.True(f.RunUntil(() => f.Showing is not null, 60));
        // The car must still stand within half a unit of its start, since the pilot has no pedal
        // to press before guide 1 reveals it.
        Assert.True(Vector3.Distance(start, f.Lot.Car.Driven.Transform.Position) < 0.5f);
        Assert.True(f.RunUntil(() => f.SceneName == SceneNames.Loading, 2000));
        Assert.InRange(f.Demo.GuidesEnded, 1, 4);
    }

    /// <summary>Runs the tutorial, noting each guide as its highlight comes on and goes off.</summary>
    private static List<Seen> Watch(TutorialFixture f, int guides, int maxFrames)
    {
        var seen = new List<Seen>();
        var face = f.Guides.Card.GetComponent<Panel>()!;
        SceneObject? showing = null;
        (int Frame, float Time, string Trigger, string Text, string Keys, float Scale) shown = (0, 0f, "", "", "", 0f);
        var cardY = 0f;
        for (var i = 0; i < maxFrames && seen.Count < guides; i++)
        {
            f.Frames();
            var now = f.Showing;
            // Texts and trigger are read on the frame the guide appears, and the record is written
            // on the first frame without it. This relies on an empty frame between guides; two in
            // direct succession would pass as one.
            if (showing is null && now is not null)
                shown = (f.FrameCount, f.Time.Time, f.Guides.Animator.Current!, f.Guides.GuideText.Value, f.Guides.Keys.Value, f.Time.Scale);
            else if (showing is not null && now is null)
                seen.Add(new Seen(showing.Name, shown.Frame, shown.Time, shown.Trigger, shown.Text, shown.Keys, shown.Scale, f.FrameCount, f.Time.Time, f.Guides.Animator.Current!, cardY));
            // Refreshed on each frame shown, so a record gets the card's last position, after it
            // has come in. On the end frame now is null and the value stays for the next guide to
            // overwrite.
            if (now is not null) cardY = face.ScreenPosition.Y;
            showing = now;
        }
        // Running out of frames fails here with the count, before a caller can trip over a missing
        // record.
        Assert.Equal(guides, seen.Count);
        return seen;
    }

    /// <summary>Dismisses the guide showing; returns the frame after which it should be gone.</summary>
    private static int Dismiss(TutorialFixture f, string how)
    {
        var input = f.Runner.Engine.Input;
        switch (how)
        {
            case "call":
                f.Demo.EndGuide();
                // The call does not move the frame count, so the guide should be gone one frame
                // after this number.
                var called = f.FrameCount;
                f.Frames();
                return called;
            case "click":
                input.SetPointer(GuidePanel.TopCentre, primaryDown: true);
                f.Frames();
                // Holding the button must not dismiss the guide; it takes the release.
                Assert.NotNull(f.Showing);
                input.SetPointer(GuidePanel.TopCentre, primaryDown: false);
                break;
            default:
                var key = Enum.Parse<Key>(how);
                input.SetKey(key, true);
                f.Frames();
                Assert.NotNull(f.Showing);
                input.SetKey(key, false);
                break;
        }
        // The click comes as the key or button goes up, before that frame's updates.
        var released = f.FrameCount + 1;
        // The release frame is run here and one less is returned, so the result means the same as
        // in the call case: the last frame before the guide is gone.
        f.Frames();
        return released - 1;
    }
}
