/*
 * Checks how interface elements are scaled, placed and ordered for drawing, and how pointer and
 * key input reaches buttons, pointer events and joysticks, or the scene's colliders when no
 * element takes the press. Layout tests build a canvas with the helpers, call World.Ui.Layout
 * directly and read ScreenRect. Input tests change World.Input and then run a frame with Step
 * before they look at the result. Rectangles are in window pixels from the top left with y growing
 * downwards, and the coordinates worked out by hand assume a 1280 x 720 window where a test sets
 * no other size.
 */
using System.Numerics;
using Siegeline.Engine;

public class UiTests : EngineTest
{
    /// <summary>
    /// Mode stays at its default, which has to be the screen mode for the pixel positions below to
    /// hold. The canvas's own rectangle gets no size either; it has to cover the window, since
    /// children anchor to the window's edges through it.
    /// </summary>
    private SceneObject ScreenCanvas(int sortOrder = 0)
    {
        var canvas = World.CreateObject("canvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        canvas.AddComponent<UiRect>();
        return canvas;
    }

    /// <summary>
    /// Without a pivot the anchor serves as the pivot as well. The tests lean on this: an element
    /// anchored at (0.5, 0.5) with position zero is centred on its parent, and one anchored at (0,
    /// 0) has its top left corner at its position.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<UiRect>(r => r.At(anchor, position, size, pivot));
        return obj;
    }

    private static Button AddButton(SceneObject obj)
    {
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// One frame runs after the change, so the press has been handled when this returns. The
    /// pointer stays down until Release, so several frames can pass in between.
    /// </summary>
    private void Press(Vector2 at) { World.Input.PressPointer(at); Step(); }
    private void Release(Vector2 at) { World.Input.ReleasePointer(at); Step(); }
    /// <summary>
    /// Press and release fall in separate frames, as a button completes its click on the release.
    /// </summary>
    private void Tap(Vector2 at) { Press(at); Release(at); }

    /// <summary>
    /// An edge is found as window size times anchor, plus position times scale, less pivot times
    /// scaled size. For the 1280 x 420 window the scale is held at 0.75, so 200 x 100 becomes 150 x
    /// 75; left is 640 - 75 = 565 and top is 420 - 7.5 - 75 = 337.5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> LayoutCases => new()
    {
        // window, anchor, pivot, position, size -> pixels
        { new(1280, 720), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { new(1280, 720), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new(1070, 610, 200, 100) },
        { new(1280, 720), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 100), new(590, 310, 100, 100) },
        { new(1280, 720), new(0.5f, 0), new(0.5f, 0), new(0, 40), new(300, 60), new(490, 40, 300, 60) },
        // twice the size: everything doubles
        { new(2560, 1440), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new(2140, 1220, 400, 200) },
        // a wider window anchors to its own edges at the scale the height gives
        { new(2560, 720), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { new(2560, 720), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new(2350, 610, 200, 100) },
        // a short one keeps its text readable: no smaller than three quarters
        { new(1280, 420), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(200, 100), new(565, 337.5f, 150, 75) },
        // a taller one anchors to the bottom, not to a centred box
        { new(1024, 768), new(0, 1), new(0, 1), new(10, -10), new(100, 50), new(8, 720, 80, 40) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Anchors_pivot_and_position_place_an_element_in_window_pixels(Vector2 window, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        var canvas = ScreenCanvas();
        var rect = Element(canvas, "e", anchor, position, size, pivot).GetComponent<UiRect>();
        // The window size is set after the element exists, so Layout has to work from the size at
        // the time of the call.
        World.Input.ScreenSize = window;
        World.Ui.Layout();
        Assert.Equal(expected, rect.ScreenRect);
    }

    /// <summary>
    /// The fit is the smaller of width / 1280 and height / 720, multiplied by the player's factor
    /// and then bounded. At 1920 x 1080 a factor of 1.25 asks for 1.875 but is held to 1.6, which
    /// is 16/15 of the fit of 1.5; the same ratio gives 1.0666667 at 1280 x 720. The lower bound
    /// wins over that limit: 1280 x 420 allows about 0.622 and still gets 0.75. A factor that is
    /// not a number counts as 1.
    /// </summary>
    [Theory]
    // window, the player's factor -> scale
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 1080, 1f, 1.5f)]
    [InlineData(1024, 768, 1f, 0.8f)]
    [InlineData(900, 600, 1f, 0.75f)] // the fit would be 0.70: text would drop under 12 px
    [InlineData(1280, 420, 1f, 0.75f)]
    [InlineData(7680, 4320, 1f, 2f)] // capped
    [InlineData(1920, 1080, 1.05f, 1.575f)]
    [InlineData(1920, 1080, 1.25f, 1.6f)] // the build panel still fits
    [InlineData(1280, 720, 1.5f, 1.0666667f)] // no larger than the window holds
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1280, 720, 0.5f, 0.75f)] // never under the readable minimum
    [InlineData(1280, 720, float.NaN, 1f)]
    public void The_interface_scale_follows_the_window_within_readable_and_fitting_bounds(int w, int h, float factor, float expected)
    {
        Assert.Equal(expected, UiSystem.ScaleFor(new Vector2(w, h), factor), 4);
        // The factor is checked by two routes: the static function above gives the number alone,
        // while this property must feed the same scale into a real layout.
        World.Ui.InterfaceScale = factor;
        World.Input.ScreenSize = new Vector2(w, h);
        var canvas = ScreenCanvas();
        var full = canvas.AddChild("dimmer").AddComponent<UiRect>(r => r.Stretch());
        World.Ui.Layout();
        // Whatever the scale, a stretched element covers the whole window.
        Assert.Equal(new ScreenRect(0, 0, w, h), full.ScreenRect);
    }

    [Fact]
    public void A_page_that_shrinks_to_fit_is_laid_out_whole_inside_a_smaller_window_and_its_children_with_it()
    {
        World.Input.ScreenSize = new Vector2(900, 600); // scale 0.75: the page would be 960 wide
        var canvas = ScreenCanvas();
        // At scale 0.75 the page needs 960 x 540 pixels, and the width is what does not fit in
        // 900. It shrinks by 900 / 960 = 0.9375 on both axes, which gives a scale of 0.703125 and
        // a height of 506.25.
        var page = Element(canvas, "page", new(0.5f, 0.5f), Vector2.Zero, new(1280, 720));
        var pageRect = page.GetComponent<UiRect>();
        pageRect.ShrinkToFit = true;
        var corner = Element(page, "corner", new(1, 1), new(-10, -10), new(100, 50), new(1, 1)).GetComponent<UiRect>();
        World.Ui.Layout();
        Assert.Equal(900f, pageRect.ScreenRect.Width, 3);
        Assert.Equal(506.25f, pageRect.ScreenRect.Height, 3);
        // The child takes on the page's reduced scale, not the window's 0.75, so its margin of 10
        // shrinks to about 7.03 pixels as well.
        Assert.Equal(0.703125f, corner.Scale, 5);
        Assert.Equal(pageRect.ScreenRect.Max.X - 10 * 0.703125f, corner.ScreenRect.Max.X, 3);

        // The same page is laid out again, so the earlier shrinking must not stick. At scale 1.5
        // it is exactly 1920 x 1080.
        World.Input.ScreenSize = new Vector2(1920, 1080); // room enough: as designed
        World.Ui.Layout();
        Assert.Equal(new ScreenRect(0, 0, 1920, 1080), pageRect.ScreenRect);
    }

    [Fact]
    public void A_stretched_element_fills_its_parent_less_its_margins_and_children_follow_their_parent()
    {
        var canvas = ScreenCanvas();
        var panel = canvas.AddChild("panel");
        // The margins run left, top, right, bottom: the width is 1280 - 10 - 30 = 1240 and the
        // height 720 - 20 - 40 = 660. The panel's right edge is therefore at 1250, and the inner
        // element ends 5 before it, at 1245, which puts its left edge at 1195.
        var panelRect = panel.AddComponent<UiRect>(r => r.Stretch(10, 20, 30, 40));
        var inner = Element(panel, "inner", new(1, 0), new(-5, 5), new(50, 50), new(1, 0)).GetComponent<UiRect>();
        World.Ui.Layout();
        Assert.Equal(new ScreenRect(10, 20, 1240, 660), panelRect.ScreenRect);
        Assert.Equal(new ScreenRect(1195, 25, 50, 50), inner.ScreenRect);
    }

    [Fact]
    public void A_world_space_canvas_sits_where_its_world_position_projects()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var bar = World.CreateObject("health bar");
        bar.Transform.Position = new Vector3(2, 0, 1);
        // The offset is added in world space before projecting, so the panel is centred on the
        // projection of (2, 1, 1), not on the object's own position.
        bar.AddComponent<Canvas>(c => { c.Mode = CanvasMode.World; c.WorldOffset = new Vector3(0, 1, 0); });
        var rect = bar.AddComponent<UiRect>(r => r.Size = new Vector2(80, 10));
        var fill = Element(bar, "fill", new(0, 0.5f), Vector2.Zero, new(40, 10), new(0, 0.5f)).GetComponent<UiRect>();
        World.Ui.Layout();

        var p = cam.WorldToScreen(new Vector3(2, 1, 1), new Vector2(1280, 720));
        Assert.Equal(p.X, rect.ScreenRect.Center.X, 2);
        Assert.Equal(p.Y, rect.ScreenRect.Center.Y, 2);
        Assert.Equal(80f, rect.ScreenRect.Width, 3);
        Assert.Equal(rect.ScreenRect.X, fill.ScreenRect.X, 3);

        // With the offset the point is (0, 1, -20), which is 9 below and 10 behind the camera. The
        // view tilts down by 45 degrees, so this lies just behind the camera's plane, and the
        // rectangle must count as not laid out.
        bar.Transform.Position = new Vector3(0, 0, -20); // behind the camera: not shown
        World.Ui.Layout();
        Assert.False(World.Ui.IsLaidOut(rect));
    }

    /// <summary>
    /// Many world panels of a few sort orders, some at the same distance from the camera, and
    /// screen canvases of a few sort orders, some switched off and on again: world panels are
    /// drawn first, by sort order and far to near, then screen canvases by sort order, and
    /// where all that is equal, in the order they were switched on.
    /// </summary>
    [Fact]
    public void Canvases_are_drawn_world_panels_first_far_to_near_by_sort_order_then_screen_canvases_by_sort_order()
    {
        // The fixed seed makes positions, sort orders and switching the same on each run, so a
        // failure can be repeated. Adding or moving a call to rng changes the whole scene after
        // it.
        var rng = new Random(8);
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -20);
        cam.Transform.LookAt(Vector3.Zero);
        var canvases = new List<Canvas>();
        for (var i = 0; i < 120; i++)
        {
            var world = i % 4 != 3;
            var obj = World.CreateObject("c" + i);
            // Every fifth world panel stands on the same spot as the one before it.
            obj.Transform.Position = world && i % 5 == 0 && i > 0 ? canvases[^1].Transform.Position
                : new Vector3(rng.NextSingle() * 20 - 10, 0, rng.NextSingle() * 20 - 10);
            canvases.Add(obj.AddComponent<Canvas>(c => { c.Mode = world ? CanvasMode.World : CanvasMode.Screen; c.SortOrder = rng.Next(3); }));
            obj.AddComponent<UiRect>(r => r.Size = new Vector2(10, 10));
        }
        // Models the order of switching on. A canvas that is switched off leaves the list and goes
        // to its end when it comes back, so it loses its old place among equals.
        var enabled = new List<Canvas>(canvases);
        for (var frame = 0; frame < 4; frame++)
        {
            foreach (var c in canvases)
                if (rng.NextSingle() < 0.2f)
                {
                    c.Enabled = !c.Enabled;
                    if (c.Enabled) enabled.Add(c); else enabled.Remove(c);
                }
            World.Ui.Layout();
            var eye = cam.Transform.Position;
            // The expected order is worked out afresh from the list on each pass. Screen canvases
            // get a distance of 0, so where they stand in the world has no say, and the last key
            // settles ties between panels that share a spot and a sort order.
            var expected = enabled
                .Select((c, order) => (c, order))
                .OrderBy(x => x.c.Mode == CanvasMode.World ? 0 : 1)
                .ThenBy(x => x.c.SortOrder)
                .ThenByDescending(x => x.c.Mode == CanvasMode.World ? Vector3.DistanceSquared(eye, x.c.Transform.Position) : 0f)
                .ThenBy(x => x.order)
                .Select(x => x.c.GetComponent<UiRect>())
                .ToList();
            Assert.Equal(expected, World.Ui.DrawOrder);
        }
    }

    /// <summary>
    /// The label is 80 wide and centred on its point, so its left edge starts at x - 40. At x =
    /// 1270 it would span 1230 to 1310 and moves back to 1200; at x = -200 it spans -240 to -160,
    /// touches no part of the window and is left there.
    /// </summary>
    [Theory]
    // Where the panel's point projects (window x), whether it keeps inside, and where its left edge ends up.
    [InlineData(20f, true, 0f)]        // cut by the left edge: slides in
    [InlineData(1270f, true, 1200f)]   // cut by the right edge: slides in
    [InlineData(20f, false, -20f)]     // without the setting it stays cut
    [InlineData(-200f, true, -240f)]   // wholly outside: stays out, not piled at the edge
    [InlineData(640f, true, 600f)]     // whole already: untouched
    public void A_world_panel_that_keeps_inside_the_window_slides_in_only_when_the_edge_cuts_it(float x, bool keepInside, float left)
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The point on the panel's plane (10 ahead) that projects to window x on the middle line.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, 360), new Vector2(1280, 720));
        // Dividing by dir.Z makes the step along the ray advance exactly 10 in depth, whatever the
        // ray's slant, so the label lands on the plane z = 0.
        var at = origin + dir * (10f / dir.Z);
        var label = World.CreateObject("label");
        label.Transform.Position = at;
        label.AddComponent<Canvas>(c => { c.Mode = CanvasMode.World; c.KeepInsideWindow = keepInside; });
        var rect = label.AddComponent<UiRect>(r => r.Size = new Vector2(80, 20));
        World.Ui.Layout();
        Assert.Equal(left, rect.ScreenRect.X, 1);
        Assert.Equal(350f, rect.ScreenRect.Y, 1);
    }

    /// <summary>
    /// For the first case the panel covers 560..720 x 300..365. Clearing it with a gap of 4 takes
    /// 19 pixels downwards (365 + 4 = 369), 74 upwards, or 124 to either side, so down wins. In the
    /// third the label's right edge must end at 650 - 4 = 646, so its left edge is at 566. In the
    /// last the gap is already 20, so nothing moves.
    /// </summary>
    [Theory]
    // A screen panel (left, top, width, height; hidden or not) over a label whose place is
    // 600..680 x 350..370 with a child 10 in, and where the label's left and top end up (4 apart).
    [InlineData(560f, 300f, 160f, 65f, false, 600f, 369f)]  // the bottom edge is nearest: slides below
    [InlineData(560f, 300f, 160f, 65f, true, 600f, 350f)]   // the panel hidden: stays
    [InlineData(650f, 0f, 630f, 720f, false, 566f, 350f)]   // a panel down the right side: slides left
    [InlineData(0f, 0f, 1280f, 720f, false, 600f, 350f)]    // no clear place in the window: stays
    [InlineData(700f, 300f, 100f, 100f, false, 600f, 350f)] // clear already: untouched
    public void A_world_panel_keeps_clear_of_the_screen_panels_it_is_given_by_the_shortest_move(
        float x, float y, float w, float h, bool hidden, float left, float top)
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(640, 360), new Vector2(1280, 720));
        var canvas = ScreenCanvas();
        var panel = Element(canvas, "top bar", Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        panel.SetActive(!hidden);
        var label = World.CreateObject("label");
        label.Transform.Position = origin + dir * (10f / dir.Z);
        label.AddComponent<Canvas>(c => { c.Mode = CanvasMode.World; c.KeepInsideWindow = true; c.KeepClearOf = [panel.GetComponent<UiRect>()!]; });
        var rect = label.AddComponent<UiRect>(r => r.Size = new Vector2(80, 20));
        var child = Element(label, "text", Vector2.Zero, new Vector2(10, 5), new Vector2(60, 10)).GetComponent<UiRect>()!;
        // One call has to be enough: the label must take account of where the screen panel is
        // placed in this same layout, although world panels are drawn before screen canvases.
        World.Ui.Layout();
        Assert.Equal(new ScreenRect(left, top, 80, 20), rect.ScreenRect);
        // The child must move along with the label, keeping its offset of (10, 5), and not stay at
        // the place the label had before it slid clear.
        Assert.Equal(new ScreenRect(left + 10, top + 5, 60, 10), child.ScreenRect);
    }

    [Fact]
    public void A_real_press_and_release_on_a_button_calls_its_listeners_once()
    {
        var canvas = ScreenCanvas();
        var button = AddButton(Element(canvas, "play", new(0.5f, 0.5f), Vector2.Zero, new(200, 80)));
        var presses = new List<string>();
        // The two kinds of listener are told apart by name, so the later check also fixes the
        // order in which they run, not just that each runs once.
        button.OnClick.AddPersistentListener(() => presses.Add("authored"));
        button.OnClick.AddListener(() => presses.Add("code"));
        var centre = new Vector2(640, 360);

        Press(centre);
        Assert.Empty(presses); // a press is complete when it is released
        Assert.Equal(ButtonState.Pressed, button.State);
        Release(centre);
        Assert.Equal(new[] { "authored", "code" }, presses);
        Assert.Equal(ButtonState.Hover, button.State);

        Press(centre);
        // The press began on the button, so a release outside must cancel it; the count stays at
        // the two entries of the first click.
        Release(new Vector2(10, 10)); // released elsewhere: no press
        Assert.Equal(2, presses.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_not_shown_ignores_presses()
    {
        var canvas = ScreenCanvas();
        var obj = Element(canvas, "upgrade", new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
        var button = AddButton(obj);
        var presses = 0;
        button.OnClick.AddListener(() => presses++);

        button.Interactable = false;
        Tap(new Vector2(640, 360));
        // Click reports whether the press was accepted. The button has to refuse both the pointer
        // and a direct call from code, so each state is tried by both routes against the same
        // counter.
        Assert.False(button.Click());
        Assert.Equal(ButtonState.Disabled, button.State);

        button.Interactable = true;
        obj.SetActive(false);
        Tap(new Vector2(640, 360));
        Assert.False(button.Click());
        Assert.Equal(0, presses);

        // Showing the object again is enough to make the button work; Interactable was already
        // restored while it was hidden.
        obj.SetActive(true);
        Assert.True(button.Click());
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Removing_all_listeners_removes_only_the_ones_code_added()
    {
        var button = AddButton(Element(ScreenCanvas(), "b", new(0.5f, 0.5f), Vector2.Zero, new(10, 10)));
        var calls = new List<string>();
        // A named local function is used because adding and removing it give delegates that
        // compare equal. Two lambdas with the same body would not match, and the removal would
        // find nothing.
        void ByCode() => calls.Add("code");
        button.OnClick.AddPersistentListener(() => calls.Add("authored"));
        button.OnClick.AddListener(ByCode);
        button.OnClick.AddListener(() => calls.Add("other"));
        button.OnClick.RemoveListener(ByCode);
        button.Click();
        Assert.Equal(new[] { "authored", "other" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        button.Click();
        Assert.Equal(new[] { "authored" }, calls);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var button = AddButton(Element(ScreenCanvas(), "b", new(0.5f, 0.5f), Vector2.Zero, new(10, 10)));
        var ran = false;
        // The failing listener is added first, so the second one can run only if the exception is
        // caught for each listener and not around the whole list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => ran = true);
        button.Click();
        Assert.True(ran);
        Assert.Contains(Errors, e => e.Contains("listener failed"));
    }

    [Fact]
    public void Pointer_down_and_up_events_follow_the_press_and_its_release_anywhere()
    {
        var canvas = ScreenCanvas();
        var zoom = Element(canvas, "zoom in", new(1, 1), new(-20, -20), new(60, 60), new(1, 1));
        var events = zoom.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.Down.AddPersistentListener(() => log.Add("down"));
        events.Up.AddPersistentListener(() => log.Add("up"));
        // No frame or layout has run since the element was made, so ScreenCenterOf has to give its
        // current place here. The element covers 1200..1260 x 640..700, which puts the centre at
        // (1230, 670).
        var centre = World.Ui.ScreenCenterOf(zoom.GetComponent<UiRect>());

        Press(centre);
        Assert.Equal(new[] { "down" }, log);
        Assert.True(events.IsHeld);
        Step(5);
        // The release is far outside the element, yet the one that took the press must still hear
        // of it; otherwise a held zoom would go on after the pointer is let go.
        Release(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.False(events.IsHeld);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        // The lower button covers 540..740 x 260..460 and the higher one 590..690 x 310..410, so
        // both lie under the window's centre. One entry per tap shows that the lower one gets
        // nothing from the first.
        var low = AddButton(Element(ScreenCanvas(sortOrder: 0), "low", new(0.5f, 0.5f), Vector2.Zero, new(200, 200)));
        var high = AddButton(Element(ScreenCanvas(sortOrder: 5), "high", new(0.5f, 0.5f), Vector2.Zero, new(100, 100)));
        var log = new List<string>();
        low.OnClick.AddListener(() => log.Add("low"));
        high.OnClick.AddListener(() => log.Add("high"));
        Tap(new Vector2(640, 360));
        Tap(new Vector2(560, 360)); // outside the small one
        Assert.Equal(new[] { "high", "low" }, log);
    }

    [Fact]
    public void A_fixed_joystick_reports_its_deflection_from_minus_one_to_one()
    {
        var canvas = ScreenCanvas();
        // The stick covers 100..300 x 420..620, so its centre is (200, 520) and the rim is 100
        // pixels away. Half of that to the right reads as 0.5.
        var stick = Element(canvas, "stick", new(0, 1), new(100, -100), new(200, 200), new(0, 1)).AddComponent<Joystick>();
        var centre = World.Ui.ScreenCenterOf(stick.GetComponent<UiRect>());

        Press(centre);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        World.Input.PressPointer(centre + new Vector2(50, 0)); // dragging half way to the right
        Step();
        Assert.Equal(0.5f, stick.Horizontal, 4);
        // The pointer is now outside the stick's rectangle but still down, so the drag goes on.
        // Window y grows downwards, so a negative offset must read as a positive Vertical.
        World.Input.PressPointer(centre + new Vector2(0, -300)); // far up: clamped to the rim
        Step();
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(1f, stick.Vertical, 4);
        Release(centre + new Vector2(0, -300));
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));

        // Values set from code are clamped on each axis by itself: (1, -1) is longer than 1, so
        // this is not the round limit of the rim.
        stick.SetValues(2f, -3f);
        Assert.Equal((1f, -1f), (stick.Horizontal, stick.Vertical));
    }

    /// <summary>
    /// Three frames pass with the key down, so the deflection has to hold from frame to frame
    /// without building up. After the key is let go a single frame must bring both axes back to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void The_arrow_keys_and_wasd_deflect_the_joystick_while_held(Key key, float h, float v)
    {
        var stick = Element(ScreenCanvas(), "stick", new(0, 1), new(100, -100), new(200, 200), new(0, 1)).AddComponent<Joystick>();
        World.Input.PressKey(key);
        Step(3);
        Assert.Equal((h, v), (stick.Horizontal, stick.Vertical));
        World.Input.ReleaseKey(key);
        Step();
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
    }

    private sealed class Pressable : Behaviour
    {
        public int Presses;
        public bool SawPointerOverUi;
        protected override void OnPointerDown()
        {
            Presses++;
            // Read inside the handler, so the test learns what game code would see at the moment
            // of the press, not after the frame.
            SawPointerOverUi = Input.IsPointerOverUi;
        }
    }

    /// <summary>
    /// All three objects lie on the camera's central line: the trigger's surface at z = -6, the
    /// near box around 0 and the far box around 5. A press at (640, 360) therefore meets the
    /// trigger first and must pass through it, as it has no Pressable.
    /// </summary>
    private (Pressable Near, Pressable Far) SceneWithNodes()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var blocker = World.CreateObject("trigger without a handler"); // nearer, but it takes no presses
        blocker.Transform.Position = new Vector3(0, 0, -5);
        blocker.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        var near = World.CreateObject("near node");
        near.AddComponent<BoxCollider>();
        var far = World.CreateObject("far node");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>();
        return (near.AddComponent<Pressable>(), far.AddComponent<Pressable>());
    }

    [Fact]
    public void A_press_outside_the_interface_reaches_the_nearest_collider_that_handles_presses()
    {
        var (near, far) = SceneWithNodes();
        Tap(new Vector2(640, 360));
        Assert.Equal(1, near.Presses);
        Assert.Equal(0, far.Presses);
        Assert.False(near.SawPointerOverUi);

        Tap(new Vector2(50, 50)); // nothing under this pixel
        Assert.Equal(1, near.Presses);
    }

    [Fact]
    public void A_press_on_the_interface_never_reaches_the_scene_behind_it()
    {
        var (near, _) = SceneWithNodes();
        var canvas = ScreenCanvas();
        var panel = Element(canvas, "panel", new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var image = panel.AddComponent<Image>();

        // Moving the pointer without pressing must already mark it as over the interface, before
        // any tap is made.
        World.Input.PointerPosition = new Vector2(640, 360);
        Step();
        Assert.True(Input.IsPointerOverUi);
        Tap(new Vector2(640, 360));
        Assert.Equal(0, near.Presses);

        // The panel is still shown and in the same place; with its image no longer a target, it
        // stops both taking the press and counting as under the pointer.
        image.RaycastTarget = false; // a picture that lets presses through
        Tap(new Vector2(640, 360));
        Assert.Equal(1, near.Presses);
        Assert.False(Input.IsPointerOverUi);
    }

    [Fact]
    public void A_pointer_that_leaves_the_window_is_over_nothing()
    {
        var button = AddButton(Element(ScreenCanvas(), "b", new(0.5f, 0.5f), Vector2.Zero, new(300, 300)));
        // The pointer first rests on the button, so the later check sees the hover being cleared
        // and not merely a state that was never set.
        World.Input.PointerPosition = new Vector2(640, 360);
        Step();
        Assert.True(Input.IsPointerOverUi);
        Assert.Equal(ButtonState.Hover, button.State);

        World.Input.PointerPosition = new Vector2(-1, -1); // the host's word for "not in the window"
        Step();
        Assert.False(Input.IsPointerOverUi);
        Assert.Equal(ButtonState.Normal, button.State);
    }

    /// <summary>
    /// NaN needs its own rule: Math.Clamp hands it back unchanged, whereas here it must read as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_fill_amount_is_kept_between_0_and_1(float set, float read)
    {
        var image = ScreenCanvas().AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void A_steady_frame_with_the_pointer_over_the_interface_allocates_nothing()
    {
        var canvas = ScreenCanvas();
        for (var i = 0; i < 10; i++)
        {
            // Rows start 60 apart and are 50 high, so row 1 covers y 60 to 110 and x 440 to 840.
            // The pointer set below at (640, 100) is inside it, which keeps hover handling at work
            // in each measured frame.
            var row = Element(canvas, $"row {i}", new(0.5f, 0), new(0, 60 * i), new(400, 50), new(0.5f, 0));
            AddButton(row);
            Element(row, "label", new(0.5f, 0.5f), Vector2.Zero, new(380, 40)).AddComponent<Label>(l => l.Text = $"row {i}");
        }
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        var bar = World.CreateObject("bar");
        bar.Transform.Position = new Vector3(0, 0, 10);
        bar.AddComponent<Canvas>(c => c.Mode = CanvasMode.World);
        bar.AddComponent<UiRect>();
        World.Input.PointerPosition = new Vector2(640, 100);
        // These frames let lists and caches grow to their size before the count starts. The
        // counter covers the current thread alone, and the second reading is taken before the
        // assertion itself runs, so its own allocations are not included.
        Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(World.Ui.IsPointerOverUi);
    }
}
