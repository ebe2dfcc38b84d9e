/*
 * Checks how pointer, key and window focus input reach buttons and other elements, and how the
 * keyboard focus moves through menu cards. A fixture loads a scene whose elements write their
 * events to a shared journal, which the tests compare in order. Tests set raw input and then run a
 * frame, which updates the input before it steps the scene. Key and pointer state lasts until it
 * is set again, so a press needs a second call to let go. The menu tests use the same fixture
 * through a helper that adds a card of buttons.
 */
using System.Numerics;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Tests.UI;

public class UiRoutingTests
{
    /// <summary>A scene with a gas button bottom right, a brake button bottom left and a wheel image, plus a journal of events.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessRunner Runner = new();
        public readonly List<string> Journal = new();
        /// <summary>
        /// Filled in by the load callback, so they can be used inside extra, which runs last, and
        /// after the constructor returns.
        /// </summary>
        public Button Gas = null!, Brake = null!;
        public Image Wheel = null!;
        public Text Label = null!;

        /// <summary>
        /// What extra creates at the root comes after the fixture's own elements and is therefore
        /// drawn over them; the swatch and modal tests rely on this. No frame is run here, so the
        /// first call to Frame is the scene's first.
        /// </summary>
        public Fixture(Action<Scene>? extra = null)
        {
            Runner.Load("ui", scene =>
            {
                // Positions are centres: this 120 by 120 button covers x 1120 to 1240 and y 560 to
                // 680.
                Gas = AddButton(scene, "gas", new Vector2(1180, 620), Key.W, Key.Up);
                Brake = AddButton(scene, "brake", new Vector2(100, 620), Key.S, Key.Down);
                Wheel = scene.CreateObject("wheel").AddComponent<Image>();
                Wheel.Position = new Vector2(640, 500);
                Wheel.Size = new Vector2(200, 200);
                Wheel.PointerDown += e => Journal.Add($"wheel.down {e.Position.X},{e.Position.Y}");
                Wheel.Drag += e => Journal.Add($"wheel.drag {e.Position.X},{e.Position.Y} d{e.Delta.X}");
                Wheel.PointerUp += e => Journal.Add($"wheel.up {e.Position.X},{e.Position.Y}");
                Label = scene.CreateObject("label").AddComponent<Text>();
                Label.Position = new Vector2(640, 60);
                Label.Size = new Vector2(400, 60);
                extra?.Invoke(scene);
            });
        }

        /// <summary>
        /// Tests also call this after loading. The button starts at the root, so a test that wants
        /// it on a card must move it there with SetParent.
        /// </summary>
        public Button AddButton(Scene scene, string name, Vector2 at, params Key[] keys)
        {
            var b = scene.CreateObject(name).AddComponent<Button>();
            b.Position = at;
            b.Size = new Vector2(120, 120);
            b.Keys = keys;
            b.Pressed += () => Journal.Add($"{name}.pressed");
            b.Released += () => Journal.Add($"{name}.released");
            b.Clicked += () => Journal.Add($"{name}.clicked");
            return b;
        }

        public InputState Input => Runner.Engine.Input;
        public UiSystem Ui => Runner.Scene.UI;

        /// <summary>One frame with the mouse at a point, held or not.</summary>
        public void Mouse(float x, float y, bool held)
        {
            Input.SetPointer(new Vector2(x, y), held);
            Frame();
        }

        public void KeyFrame(Key key, bool down)
        {
            Input.SetKey(key, down);
            Frame();
        }

        public void Frame()
        {
            // The input is updated first, so that the step runs on the keys and pointer set just
            // before. Stepping first would show the scene the state of the frame before.
            Input.Update(0.04f);
            Runner.Step(1);
        }

        public void Dispose() => Runner.Dispose();
    }

    [Theory]
    [InlineData(1180, 620, true)]   // lifted over the button: a click
    [InlineData(640, 360, false)]   // slid off before lifting: released, no click
    public void Pointer_presses_on_down_and_releases_on_up_clicking_only_over_the_button(float upX, float upY, bool clicks)
    {
        using var f = new Fixture();
        f.Mouse(1180, 620, held: true);
        Assert.True(f.Gas.IsPressed);
        Assert.Equal(new[] { "gas.pressed" }, f.Journal);

        f.Mouse(upX, upY, held: true);
        // The lift is a frame of its own at the same spot. Where the pointer lifts decides whether
        // there is a click, and the release comes before it.
        f.Mouse(upX, upY, held: false);
        Assert.False(f.Gas.IsPressed);
        Assert.Equal(clicks ? new[] { "gas.pressed", "gas.released", "gas.clicked" } : new[] { "gas.pressed", "gas.released" }, f.Journal);
    }

    [Fact]
    public void A_drag_stays_with_the_element_it_started_on()
    {
        using var f = new Fixture();
        f.Mouse(640, 500, held: true);
        f.Mouse(650, 500, held: true);
        f.Mouse(650, 500, held: true);        // stationary: no drag event
        f.Mouse(1180, 620, held: true);       // over the gas button, still the wheel's drag
        f.Mouse(1190, 620, held: false);      // moved as it lifted: that move is a drag too
        // Each delta is counted from the previous position, as in 1180 - 650 = 530. The last frame
        // both moves and lifts, and its drag comes before its up.
        Assert.Equal(new[] { "wheel.down 640,500", "wheel.drag 650,500 d10", "wheel.drag 1180,620 d530", "wheel.drag 1190,620 d10", "wheel.up 1190,620" }, f.Journal);
        Assert.False(f.Gas.IsPressed);
    }

    [Fact]
    public void Pointer_down_goes_to_the_topmost_element_and_passes_up_to_a_parent_that_takes_it()
    {
        Image? swatchFace = null;
        Button? swatch = null;
        using var f = new Fixture(scene =>
        {
            // A swatch button whose face is a child image drawn over it, as in the paint picker.
            var obj = scene.CreateObject("swatch");
            swatch = obj.AddComponent<Button>();
            swatch.Position = new Vector2(640, 500);
            swatch.Size = new Vector2(80, 80);
            // Drawn after its parent and over its centre, so the face is what the pointer hits. It
            // has no handlers, and the press passes up to the button.
            swatchFace = scene.CreateObject("face", obj.Transform).AddComponent<Image>();
            swatchFace.Position = swatch.Position;
            swatchFace.Size = new Vector2(60, 60);
            swatchFace.Colour = new Colour(1, 0, 0);
        });
        f.Mouse(640, 500, held: true);
        Assert.True(swatch!.IsPressed);
        Assert.DoesNotContain(f.Journal, line => line.StartsWith("wheel"));  // the wheel is underneath
        // The selection is the button that took the press, not the face that was hit, so the
        // colour is read through its first child.
        Assert.Same(swatch, f.Ui.Selected);
        Assert.Equal(new Colour(1, 0, 0), f.Ui.Selected!.Transform.GetChild(0).Owner.GetComponent<Image>()!.Colour);
    }

    [Fact]
    public void Hidden_elements_and_texts_do_not_catch_the_pointer()
    {
        using var f = new Fixture();
        Assert.True(f.Ui.IsOverUi(new Vector2(1180, 620)));
        Assert.False(f.Ui.IsOverUi(new Vector2(640, 60)));    // the label
        Assert.False(f.Ui.IsOverUi(new Vector2(640, 300)));   // bare canvas

        f.Gas.Owner.SetActive(false);
        f.Mouse(1180, 620, held: true);
        Assert.False(f.Gas.IsPressed);
        Assert.Empty(f.Journal);
        Assert.False(f.Ui.IsPointerOverUi(0));
    }

    [Fact]
    public void Over_ui_is_asked_of_this_frames_touch()
    {
        using var f = new Fixture();
        Assert.False(f.Ui.IsPointerOverUi(0));                // no touch at all
        // The mouse answers as touch 0 while it is held. The question is about where it is now,
        // not where it went down.
        f.Mouse(100, 620, held: true);
        Assert.True(f.Ui.IsPointerOverUi(0));
        Assert.False(f.Ui.IsPointerOverUi(1));                // a second finger that is not down
        f.Mouse(640, 300, held: true);                        // dragged off the UI
        Assert.False(f.Ui.IsPointerOverUi(0));
    }

    [Fact]
    public void Selection_is_the_button_last_pressed_and_clears_on_a_press_elsewhere()
    {
        using var f = new Fixture();
        f.Mouse(100, 620, held: true);
        // Letting go keeps the selection; the next press replaces or clears it.
        f.Mouse(100, 620, held: false);
        Assert.Same(f.Brake, f.Ui.Selected);
        f.Mouse(640, 500, held: true);                        // the wheel image is not selectable
        Assert.Null(f.Ui.Selected);
    }

    private sealed class Wired : Component
    {
        public bool Started;
        protected internal override void OnStart() => Started = true;
    }

    // A race's pedals call components that are wired in their start; a pedal held as the scene opens must find them so.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_a_scenes_first_frame_finds_its_components_started(bool byKey)
    {
        Wired wired = null!;
        using var f = new Fixture(scene => wired = scene.CreateObject("wired").AddComponent<Wired>());
        // Subscribed after the fixture's own handler, so its line follows gas.pressed. No frame
        // has run yet, so the press below falls in the scene's first one, and OnStart must have
        // run before the flag is read here.
        f.Gas.Pressed += () => f.Journal.Add(wired.Started ? "started" : "not started");
        if (byKey) f.KeyFrame(Key.W, true);
        else f.Mouse(1180, 620, held: true);
        Assert.Equal(new[] { "gas.pressed", "started" }, f.Journal);
    }

    [Fact]
    public void A_bound_key_presses_exactly_the_on_screen_button()
    {
        using var f = new Fixture();
        f.KeyFrame(Key.W, true);
        Assert.True(f.Gas.IsPressed);
        // Components ask whether a button took a key before acting on it themselves (the garage's Escape).
        Assert.True(f.Ui.TookKey(Key.W));
        Assert.False(f.Ui.TookKey(Key.S));
        f.KeyFrame(Key.W, false);
        // The answer holds for the current frame's press and is gone once the key is up.
        Assert.False(f.Ui.TookKey(Key.W));
        Assert.Equal(new[] { "gas.pressed", "gas.released", "gas.clicked" }, f.Journal);

        f.Journal.Clear();
        f.Gas.Owner.SetActive(false);
        // Up is the second key bound to gas. With the button inactive nobody takes the key, which
        // leaves it free for a component.
        f.KeyFrame(Key.Up, true);
        Assert.False(f.Ui.TookKey(Key.Up));
        f.KeyFrame(Key.Up, false);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void Keys_reach_only_the_buttons_over_a_shown_modal_element_and_all_again_once_it_goes()
    {
        var cover = new Panel { FillCanvas = true, Modal = true };
        using var f = new Fixture(scene => scene.CreateObject("cover").AddComponent(cover));
        var close = f.AddButton(f.Runner.Scene, "close", new Vector2(640, 360), Key.W);
        // The close button shares W with gas but sits under the modal cover, so W reaches it
        // alone, and S, bound to the brake beneath, reaches nothing. Hiding the cover hides close
        // as well, and W goes back to gas.
        close.Transform.SetParent(cover.Transform);
        f.KeyFrame(Key.W, true);
        f.KeyFrame(Key.W, false);
        f.KeyFrame(Key.S, true);
        f.KeyFrame(Key.S, false);
        Assert.Equal(new[] { "close.pressed", "close.released", "close.clicked" }, f.Journal);

        f.Journal.Clear();
        cover.Owner.SetActive(false);
        f.KeyFrame(Key.W, true);
        f.KeyFrame(Key.W, false);
        Assert.Equal(new[] { "gas.pressed", "gas.released", "gas.clicked" }, f.Journal);
    }

    [Fact]
    public void Losing_the_focus_clicks_the_buttons_that_ask_for_it_once_and_only_where_keys_reach_them()
    {
        var cover = new Panel { FillCanvas = true, Modal = true };
        using var f = new Fixture(scene => scene.CreateObject("cover").AddComponent(cover));
        cover.Owner.SetActive(false);
        f.Gas.ClickOnFocusLoss = true;
        // A window that opens without the focus has not been left.
        f.Input.SetFocused(false);
        f.Frame();
        Assert.Empty(f.Journal);

        f.Input.SetFocused(true);
        f.Frame();
        f.Input.SetFocused(false);
        f.Frame();
        // A second frame without the focus: a click repeated for as long as the focus is away
        // would appear twice in the journal.
        f.Frame();
        Assert.Equal(new[] { "gas.pressed", "gas.released", "gas.clicked" }, f.Journal);

        f.Journal.Clear();
        // Gas now lies beneath a modal, where keys do not reach it, and the click on focus loss
        // follows the same rule.
        cover.Owner.SetActive(true);
        f.Input.SetFocused(true);
        f.Frame();
        f.Input.SetFocused(false);
        f.Frame();
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void With_a_modal_over_a_modal_keys_reach_only_the_buttons_over_the_top_one()
    {
        var pause = new Panel { FillCanvas = true, Modal = true };
        var settings = new Panel { FillCanvas = true, Modal = true };
        using var f = new Fixture(scene =>
        {
            scene.CreateObject("pause").AddComponent(pause);
            scene.CreateObject("settings").AddComponent(settings);
        });
        // Settings was created after pause, so it is the top modal. W is bound to resume and gas,
        // S to back and brake; just back lies on the top card, so W does nothing and S presses
        // back alone.
        f.AddButton(f.Runner.Scene, "resume", new Vector2(640, 300), Key.W).Transform.SetParent(pause.Transform);
        f.AddButton(f.Runner.Scene, "back", new Vector2(640, 400), Key.S).Transform.SetParent(settings.Transform);
        foreach (var key in new[] { Key.W, Key.S })
        {
            f.KeyFrame(key, true);
            f.KeyFrame(key, false);
        }
        Assert.Equal(new[] { "back.pressed", "back.released", "back.clicked" }, f.Journal);
    }

    [Fact]
    public void Key_and_pointer_holding_one_button_press_it_once_and_release_it_when_both_let_go()
    {
        using var f = new Fixture();
        f.KeyFrame(Key.W, true);
        // W is still down, so the button now has two holders. The second one brings no new press,
        // and letting go of W leaves the pointer holding it; the release and the click come when
        // the pointer lifts too.
        f.Mouse(1180, 620, held: true);
        f.KeyFrame(Key.W, false);
        Assert.True(f.Gas.IsPressed);
        f.Mouse(1180, 620, held: false);
        Assert.Equal(new[] { "gas.pressed", "gas.released", "gas.clicked" }, f.Journal);
    }

    [Fact]
    public void A_key_held_while_its_button_is_hidden_still_releases_it()
    {
        using var f = new Fixture();
        f.KeyFrame(Key.S, true);
        // The button is hidden between key down and key up. The key up must still reach it, or it
        // would stay pressed when it is shown again.
        f.Brake.Owner.SetActive(false);
        f.KeyFrame(Key.S, false);
        Assert.False(f.Brake.IsPressed);
        Assert.Equal(new[] { "brake.pressed", "brake.released", "brake.clicked" }, f.Journal);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_presses_and_clicks()
    {
        using var f = new Fixture();
        f.Input.SetKey(Key.W, true);
        // Down and up are both set before a frame runs, so the final key state alone would show no
        // press; the input has to remember that the key went down.
        f.Input.SetKey(Key.W, false);
        f.Frame();
        f.Input.SetPointer(new Vector2(100, 620), true);
        f.Input.SetPointer(new Vector2(100, 620), false);
        f.Frame();
        // The journal fixes the order of the events, not their frame, and this extra frame leaves
        // room for a release that follows its press.
        f.Frame();
        Assert.Equal(new[] { "gas.pressed", "gas.released", "gas.clicked", "brake.pressed", "brake.released", "brake.clicked" }, f.Journal);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_but_does_not_press()
    {
        using var f = new Fixture();
        f.Gas.Interactable = false;
        f.Mouse(1180, 620, held: true);
        f.Mouse(1180, 620, held: false);
        f.KeyFrame(Key.W, true);
        Assert.Empty(f.Journal);
        // The button still counts as UI under the pointer, so a press there is kept from whatever
        // lies behind it, although neither pointer nor key can press it.
        Assert.True(f.Ui.IsOverUi(new Vector2(1180, 620)));
    }

    [Fact]
    public void Events_arrive_before_the_frame_of_the_components()
    {
        var seen = new List<bool>();
        using var f = new Fixture(scene => scene.CreateObject("reader").AddComponent<PressReader>().Seen = seen);
        // Set once the fixture exists, since f has no value yet inside the callback that runs
        // during its construction. It must come before the first frame, because OnFrame reads
        // Button unchecked.
        f.Runner.Scene.FindFirst<PressReader>()!.Button = f.Gas;
        f.Mouse(1180, 620, held: true);
        Assert.Equal(new[] { true }, seen);
    }

    private sealed class PressReader : Component
    {
        public List<bool> Seen = null!;
        public Button? Button;
        protected internal override void OnFrame() => Seen.Add(Button!.IsPressed);
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        Toggle? toggle = null;
        var changes = new List<bool>();
        using var f = new Fixture(scene =>
        {
            toggle = scene.CreateObject("music").AddComponent<Toggle>();
            toggle.Position = new Vector2(640, 200);
            toggle.ValueChanged += changes.Add;
        });
        for (var i = 0; i < 2; i++)
        {
            f.Mouse(640, 200, held: true);
            f.Mouse(640, 200, held: false);
        }
        Assert.Equal(new[] { true, false }, changes);
    }

    /// <summary>A menu card with buttons b1, b2… stacked down its middle, the fixture's gas (W, Up) and brake (S, Down) beneath it.</summary>
    private static (Fixture Fixture, Panel Card, Button[] Buttons) Menu(params Key[][] keys) =>
        MenuAt(keys.Select((k, i) => (new Vector2(640, 240 + 120 * i), k)).ToArray());

    /// <summary>
    /// Builds the card through extra, then adds the buttons in the order given, which names them
    /// b1, b2 and so on and is also the order Tab follows. The caller owns the fixture and must
    /// dispose of it.
    /// </summary>
    private static (Fixture Fixture, Panel Card, Button[] Buttons) MenuAt(params (Vector2 At, Key[] Keys)[] buttons)
    {
        var card = new Panel { Position = new Vector2(640, 360), Size = new Vector2(600, 500), KeyboardMenu = true };
        var f = new Fixture(scene =>
        {
            scene.CreateObject("card").AddComponent(card);
            // A title, as every card has: not a button, so never focused.
            var title = scene.CreateObject("title", card.Transform).AddComponent<Text>();
            title.Position = new Vector2(640, 150);
            title.Size = new Vector2(300, 40);
        });
        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            made[i] = f.AddButton(f.Runner.Scene, $"b{i + 1}", buttons[i].At, buttons[i].Keys);
            // Smaller than the 120 by 120 of AddButton, so that buttons 120 apart in a stack keep
            // a gap of 40 between them.
            made[i].Size = new Vector2(100, 80);
            made[i].Transform.SetParent(card.Transform);
        }
        // Lets the UI see the open card with its buttons before a test sends its first key.
        f.Frame();
        return (f, card, made);
    }

    /// <summary>
    /// Two frames, one down and one up, so a button that gets the key goes through press, release
    /// and click.
    /// </summary>
    private static void Tap(Fixture f, Key key)
    {
        f.KeyFrame(key, true);
        f.KeyFrame(key, false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Arrow_keys_move_the_focus_to_the_nearest_button_that_way_Tab_in_order_and_Enter_presses_it(bool pad)
    {
        // The pad's d-pad and bottom button do what the arrows and Enter do.
        Key Way(Key key) => !pad ? key : key switch
        {
            Key.Up => Key.PadUp, Key.Down => Key.PadDown, Key.Left => Key.PadLeft, Key.Right => Key.PadRight, Key.Enter => Key.PadSouth, _ => key,
        };
        // b1 b2
        // b3 b4
        using var f = MenuAt((new(540, 300), []), (new(740, 300), []), (new(540, 420), []), (new(740, 420), [])).Fixture;
        Assert.Null(f.Ui.Focused);
        var seen = new List<string?>();
        void Press(Key key)
        {
            Tap(f, key);
            seen.Add(f.Ui.Focused?.Owner.Name);
        }
        // Shift is set without a frame of its own: it is down in both frames of the Tab, and the
        // next frame to run sees it up.
        void ShiftTab()
        {
            f.Input.SetKey(Key.LeftShift, true);
            Press(Key.Tab);
            f.Input.SetKey(Key.LeftShift, false);
        }
        ShiftTab();
        // A press on bare canvas drops the focus, so the first arrow below starts from none.
        f.Mouse(100, 100, held: true);
        f.Mouse(100, 100, held: false);
        // From no focus the arrows give b1, b2, b2 (nothing further right), b4, b3, b1, and the
        // five Tabs b2, b3, b4, b1, b2. Way passes Tab through unchanged, so the pad case uses the
        // same Tab key.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab })
            Press(Way(key));
        ShiftTab();
        ShiftTab();
        ShiftTab();
        // Shift+Tab starts from the last; an arrow's first press lands on the first button; at an edge the focus stays;
        // Tab wraps round, Shift+Tab goes back and wraps too.
        Assert.Equal(["b4", "b1", "b2", "b2", "b4", "b3", "b1", "b2", "b3", "b4", "b1", "b2", "b1", "b4", "b3"], seen);
        // Up and Down went to the focus, not to the gas and brake buttons bound to them beneath the card.
        Assert.Empty(f.Journal);

        Tap(f, Way(Key.Enter));
        Assert.Equal(["b3.pressed", "b3.released", "b3.clicked"], f.Journal);
    }

    [Fact]
    public void Along_a_row_the_focus_goes_to_the_rows_next_button_before_a_nearer_one_on_the_row_above()
    {
        //          b1
        //   b2  b3      b4
        using var f = MenuAt((new(836, 251), []), (new(700, 303), []), (new(792, 303), []), (new(886, 303), [])).Fixture;
        var seen = new List<string?>();
        // The first Down lands on b1. From there b3 is (-44, 52) away and b4 (50, 52); both are
        // within 45° of straight down, and b3 is nearer. Right from b3 passes over b1, which at
        // (44, -52) is nearer than b4 but more than 45° off the row, and takes b4, 94 away. Left
        // from b4 skips b1 at (-50, -52) for the same reason.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Right, Key.Left, Key.Left, Key.Up })
        {
            Tap(f, key);
            seen.Add(f.Ui.Focused?.Owner.Name);
        }
        // Nothing lies within 45° above b2, so Up takes the nearest button above at all.
        Assert.Equal(["b1", "b3", "b4", "b3", "b2", "b1"], seen);
    }

    [Fact]
    public void An_arrows_first_press_lands_on_the_cards_main_choice_and_Tab_still_goes_in_order()
    {
        var (f, _, b) = Menu([], [], []);
        using (f)
        {
            b[1].FocusFirst = true;
            // With no focus yet the direction does not matter: Up lands on the button marked
            // FocusFirst. Tab, after the touch has cleared the focus, ignores the mark and starts
            // from b1.
            Tap(f, Key.Up);
            Assert.Same(b[1], f.Ui.Focused);
            f.Mouse(100, 100, held: true);
            f.Mouse(100, 100, held: false);
            Tap(f, Key.Tab);
            Assert.Same(b[0], f.Ui.Focused);
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadSouth)]
    public void Without_a_focus_the_key_that_presses_it_lands_it_on_the_main_choice_and_the_next_press_presses(Key key)
    {
        var (f, _, b) = Menu([], [], []);
        using (f)
        {
            b[2].FocusFirst = true;
            // The first tap just shows where the focus is, so a player cannot press a choice
            // unseen; the journal stays empty until the second.
            Tap(f, key);
            Assert.Same(b[2], f.Ui.Focused);
            Assert.Empty(f.Journal);
            Tap(f, key);
            Assert.Equal(["b3.pressed", "b3.released", "b3.clicked"], f.Journal);
        }
    }

    [Fact]
    public void A_modal_card_over_a_menu_takes_its_focus_away_and_Enter_and_Space_with_it_until_it_goes()
    {
        var (f, _, b) = Menu([], [], []);
        using (f)
        {
            Tap(f, Key.Down);
            Assert.Same(b[0], f.Ui.Focused);
            // An ad over the garage: drawn over the menu, modal, its one button bound to Space.
            var ad = new Panel { FillCanvas = true, Modal = true };
            f.Runner.Scene.CreateObject("ad").AddComponent(ad);
            f.AddButton(f.Runner.Scene, "skip", new Vector2(640, 600), Key.Space).Transform.SetParent(ad.Transform);
            // From this frame the modal covers the menu. Space reaches skip through its own
            // binding, while Enter and Down reach neither the menu nor the brake button bound to
            // Down.
            f.Frame();
            Assert.Null(f.Ui.Focused);
            Tap(f, Key.Space);
            Tap(f, Key.Enter);
            Tap(f, Key.Down);
            Assert.Equal(["skip.pressed", "skip.released", "skip.clicked"], f.Journal);

            ad.Owner.SetActive(false);
            f.Frame();
            // The focus was set aside, not lost: it returns to the button that had it.
            Assert.Same(b[0], f.Ui.Focused);
        }
    }

    [Fact]
    public void A_key_bound_on_the_card_stays_its_buttons_and_Enter_goes_to_the_focus_once_there_is_one()
    {
        var (f, _, b) = Menu([Key.Enter], [Key.Right], []);
        using (f)
        {
            // Right is bound to b2 and Enter to b1, and both are on the card, so without a focus
            // their buttons get them and no focus appears.
            Tap(f, Key.Right);
            Assert.Null(f.Ui.Focused);
            Tap(f, Key.Enter);
            Assert.Equal(["b2.pressed", "b2.released", "b2.clicked", "b1.pressed", "b1.released", "b1.clicked"], f.Journal);

            f.Journal.Clear();
            Tap(f, Key.Tab);
            Assert.Same(b[0], f.Ui.Focused);
            Tap(f, Key.Down);
            Tap(f, Key.Down);
            Assert.Same(b[2], f.Ui.Focused);
            // Enter is still bound to b1, but now that b3 has the focus the key presses b3
            // instead.
            Tap(f, Key.Enter);
            Assert.Equal(["b3.pressed", "b3.released", "b3.clicked"], f.Journal);
        }
    }

    [Fact]
    public void The_focus_needs_a_choice_and_goes_with_a_touch_or_with_the_card()
    {
        var (single, _, _) = Menu([]);
        using (single)
        {
            // With no choice to make, the card shows no focus and leaves Down to the brake button
            // bound to it.
            Tap(single, Key.Down);
            Assert.Null(single.Ui.Focused);
            Assert.Equal(["brake.pressed", "brake.released", "brake.clicked"], single.Journal);
        }
        var (pair, _, two) = Menu([], []);
        using (pair)
        {
            Tap(pair, Key.Down);
            Assert.Same(two[0], pair.Ui.Focused);
        }

        var (f, card, b) = Menu([], [], []);
        using (f)
        {
            Tap(f, Key.Down);
            Assert.Same(b[0], f.Ui.Focused);
            f.Mouse(100, 100, held: true);
            f.Mouse(100, 100, held: false);
            Assert.Null(f.Ui.Focused);

            // The focused button out of play, two left to choose from: the focus goes to the first of them.
            Tap(f, Key.Down);
            b[0].Interactable = false;
            f.Frame();
            Assert.Same(b[1], f.Ui.Focused);
            // Back in play, so that the hidden card alone accounts for the focus being gone.
            b[0].Interactable = true;
            card.Owner.SetActive(false);
            f.Frame();
            Assert.Null(f.Ui.Focused);
        }
    }

    [Fact]
    public void Once_the_keys_have_chosen_a_card_that_opens_shows_its_focus_at_once_where_it_was_until_a_touch()
    {
        var (f, card, b) = Menu([], [], []);
        using (f)
        {
            // Closing and opening each get a frame; switched off and on within one, the card would
            // not be seen as closed at all.
            void Reopen()
            {
                card.Owner.SetActive(false);
                f.Frame();
                card.Owner.SetActive(true);
                f.Frame();
            }
            // No key has moved a focus yet, so a card that opens does not show one.
            Reopen();
            Assert.Null(f.Ui.Focused);

            Tap(f, Key.Down);
            Tap(f, Key.Down);
            Assert.Same(b[1], f.Ui.Focused);
            // Back with the button it had, as a garage panel is after its settings card closes.
            Reopen();
            Assert.Same(b[1], f.Ui.Focused);
            // The remembered button can no longer be chosen, so the reopened card falls back to
            // the first one that can.
            b[1].Interactable = false;
            Reopen();
            Assert.Same(b[0], f.Ui.Focused);
            b[1].Interactable = true;
            // Kept by the input, so the next scene's menus show it too.
            Assert.True(f.Input.MenusByKeys);

            f.Mouse(100, 100, held: true);
            f.Mouse(100, 100, held: false);
            // The touch has ended the use of keys, so this time opening the card brings no focus
            // back, not even to the button it last had.
            Reopen();
            Assert.Null(f.Ui.Focused);
        }
    }

    [Fact]
    public void A_card_that_a_key_opens_shows_its_focus_at_once_and_one_the_pointer_opens_waits_for_an_arrow()
    {
        var (f, card, b) = Menu([], [], []);
        using (f)
        {
            b[1].FocusFirst = true;
            // Stays at the root, outside the card, so that it can be clicked while the card is
            // hidden. The pointer and Escape both open the card through the same Clicked handler,
            // and just the way it was clicked differs.
            var pause = f.AddButton(f.Runner.Scene, "pause", new Vector2(100, 100), Key.Escape);
            pause.Clicked += () => card.Owner.SetActive(true);
            card.Owner.SetActive(false);
            f.Frame();

            f.Mouse(100, 100, held: true);
            f.Mouse(100, 100, held: false);
            // The click switches the card on in the middle of a frame, so one more is run to let
            // the UI see it open before the focus is checked.
            f.Frame();
            Assert.True(card.Owner.ActiveSelf);
            Assert.Null(f.Ui.Focused);

            card.Owner.SetActive(false);
            f.Frame();
            // Opened by a key, the card puts the focus on b2, its main choice, without waiting for
            // an arrow.
            Tap(f, Key.Escape);
            f.Frame();
            Assert.Same(b[1], f.Ui.Focused);
            // So the first arrow moves on from the main choice, as the ring on it says.
            Tap(f, Key.Down);
            Assert.Same(b[2], f.Ui.Focused);
        }
    }
}
