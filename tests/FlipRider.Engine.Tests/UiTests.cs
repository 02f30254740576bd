/*
 * Checks the UI from layout to pointer, hold controls, scrolling and focus by driving a real
 * runtime. Screen makes a fresh runtime with one canvas and converts canvas points to pixels, so
 * layouts and pointer positions are written in the same units. Canvas units run upwards from the
 * bottom left, screen pixels downwards from the top left. Pointer input is set first and then a
 * frame is run, since the UI answers it in the frame; rects, slider values, Press and focus moves
 * need none. ScrollList supplies a list of known measures and GasReader logs what a component sees
 * in each frame.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Tests;

public class UiTests
{
    /// <summary>A live canvas and a pointer that speaks canvas units.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// The default size equals the canvas reference size, so one canvas unit is one pixel
        /// unless a test passes another size.
        /// </summary>
        public Screen(float width = 1280, float height = 720)
        {
            Runtime = Fixture.NewRuntime();
            Runtime.ScreenSize = new Vector2(width, height);
            Canvas = NewCanvas("Canvas", 0);
        }

        public Runtime Runtime { get; }

        public Canvas Canvas { get; }

        public GameObject Root => Canvas.GameObject;

        public static Canvas NewCanvas(string name, int order)
        {
            var canvas = new GameObject(name).AddComponent<Canvas>();
            canvas.SortingOrder = order;
            return canvas;
        }

        /// <summary>A button centred on a canvas point, counting its clicks.</summary>
        public static Button AddButton(GameObject parent, string name, Vector2 centre, Vector2 size, List<string>? clicks = null)
        {
            var rect = RectTransform.CreateAnchored(name, parent, Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
            rect.GameObject.AddComponent<Image>();
            var button = rect.GameObject.AddComponent<Button>();
            if (clicks != null)
            {
                button.OnClick.Add(() => clicks.Add(name));
            }

            return button;
        }

        /// <summary>One frame with the pointer at a canvas point of the main canvas.</summary>
        public void Pointer(Vector2 canvasPoint, bool held)
        {
            // The position is converted on every call, so it stays right when the screen size
            // changes. Input goes in before the frame because that frame is the one that handles
            // it.
            Runtime.Input.SetPointer(Canvas.CanvasToScreen(canvasPoint), held);
            Runtime.Frame(Fixture.Frame);
        }

        public void Click(Vector2 canvasPoint)
        {
            // Press and release need a frame each, as a click is made by the release.
            Pointer(canvasPoint, true);
            Pointer(canvasPoint, false);
        }

        public void Wheel(Vector2 canvasPoint, float notches)
        {
            // The pointer is moved in the same frame as the wheel, since its place decides which
            // list scrolls. The delta is cleared afterwards, or later frames would scroll again.
            Runtime.Input.ScrollDelta = notches;
            Pointer(canvasPoint, false);
            Runtime.Input.ScrollDelta = 0;
        }
    }

    /// <summary>A vertical list: a 300 by 400 viewport at (100, 100), 1000 units of content that starts
    /// top-aligned, and a button 150 units below the content's top.</summary>
    private sealed class ScrollList
    {
        public ScrollList(Screen screen, List<string> clicks)
        {
            // The viewport spans 100 to 400 across and 100 to 500 up.
            var view = RectTransform.CreateAnchored("List", screen.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 400), Vector2.Zero);
            Scroll = view.GameObject.AddComponent<ScrollView>();
            Scroll.Horizontal = false;
            // Anchored to the view's top edge with the pivot on its own top, so the content takes
            // the view's width and hangs from 500 down to -500. With 400 of its 1000 units
            // visible, it can travel 600.
            Content = RectTransform.Create("Content", view.GameObject)
                .Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
            Scroll.Content = Content;
            // Height 850 in the content is -500 + 850 = 350 on the canvas, so the button can be
            // reached before any scrolling.
            Button = Screen.AddButton(Content.GameObject, "Item", new Vector2(150, 850), new Vector2(200, 60), clicks);
        }

        public ScrollView Scroll { get; }

        public RectTransform Content { get; }

        public Button Button { get; }
    }

    private sealed class GasReader : Component
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Adds exactly one entry per frame, "held" or "up" plus the edge seen in that frame. The
        /// list therefore also shows in which frame a change arrived.
        /// </summary>
        protected internal override void OnFrameStep() =>
            Seen.Add($"{(Controls.GetVirtualButton("Gas") ? "held" : "up")}{(Controls.GetVirtualButtonDown("Gas") ? "+down" : "")}{(Controls.GetVirtualButtonUp("Gas") ? "+released" : "")}");
    }

    // ----- layout -----

    [Theory(DisplayName = "A rect two levels below the canvas is placed by anchors, offsets and pivot, in canvas units on any screen")]
    //          screen       anchorMin  anchorMax  pivot      position   size        expected x, y, w, h
    [InlineData(1280, 720, 1, 1, 1, 1, 1, 1, -10, -20, 100, 40, 1070, 610, 100, 40)]
    [InlineData(1920, 1080, 1, 1, 1, 1, 1, 1, -10, -20, 100, 40, 1070, 610, 100, 40)]
    [InlineData(2560, 720, 1, 1, 1, 1, 1, 1, -10, -20, 100, 40, 2350, 610, 100, 40)]
    [InlineData(1280, 720, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 540, 310, 200, 100)]
    [InlineData(1280, 720, 0, 0, 1, 0, .5f, 0, 0, 10, -20, 30, 110, 60, 1060, 30)]
    [InlineData(1280, 1024, 0, 1, 0, 1, 0, 0, 5, -45, 40, 40, 105, 929, 40, 40)]
    [InlineData(640, 360, 0, 0, 1, 1, .5f, .5f, 0, 0, -80, -40, 140, 70, 1000, 580)]
    public void RectThroughParentChain(
        float screenW, float screenH,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // The canvas scale is the smaller of width / 1280 and height / 720, so neither side falls
        // below its reference. A 2560 by 720 screen has scale 1 and a canvas 2560 wide; 1280 by
        // 1024 also has scale 1 and a canvas 1024 high; 640 by 360 has scale 0.5 and the full 1280
        // by 720.
        var screen = new Screen(screenW, screenH);

        // The panel keeps a 100 by 50 margin inside the canvas, whatever its size.
        var panel = RectTransform.CreateStretched("Panel", screen.Root, 100, 50, 100, 50);
        var child = RectTransform.Create("Child", panel.GameObject)
            .Set(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        // First row: the panel's top right corner is (1180, 670). The offset (-10, -20) puts the
        // pivot at (1170, 650), and as the pivot is the child's own top right corner, the rect
        // starts at (1070, 610). Where the anchors differ on an axis, the size is added to the
        // stretch between them: 1080 - 20 = 1060 in the fifth row.
        Assert.Equal(new Rect(x, y, w, h), child.GetRect());
    }

    [Fact(DisplayName = "The canvas keeps its reference height on a wider screen and maps pixels to canvas units both ways")]
    public void CanvasScaling()
    {
        var screen = new Screen(1920, 1080);
        Assert.Equal(1.5f, screen.Canvas.Scale);
        Assert.Equal(new Vector2(1280, 720), screen.Canvas.Size);
        // The vertical axis flips between the two spaces, so the top left pixel is the canvas
        // point (0, 720). Pixel (225, 930) gives 225 / 1.5 = 150 and (1080 - 930) / 1.5 = 100.
        Assert.Equal(new Vector2(0, 720), screen.Canvas.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(150, 100), screen.Canvas.ScreenToCanvas(new Vector2(225, 930)));
        Assert.Equal(new Vector2(225, 930), screen.Canvas.CanvasToScreen(new Vector2(150, 100)));

        // A new screen size takes effect without a frame. The scale remains 1080 / 720 = 1.5, and
        // the extra width goes to the canvas: 2400 / 1.5 = 1600.
        screen.Runtime.ScreenSize = new Vector2(2400, 1080);
        Assert.Equal(new Vector2(1600, 720), screen.Canvas.Size);
    }

    /// <summary>
    /// Both corners are written with their X read back from the rect, because the setter takes the
    /// whole corner and would otherwise move the side edges.
    /// </summary>
    [Fact(DisplayName = "Writing one corner's offset moves only that corner's edge")]
    public void EdgeSetters()
    {
        var screen = new Screen();
        var rect = RectTransform.CreateStretched("Content", screen.Root, 10, 20, 30, 40);
        var before = rect.GetRect();
        var top = -326f;
        var bottom = 326f;

        // OffsetMin.Y counts up from the canvas bottom at 0, so the lower edge lands at 326 while
        // the other three edges stay where they were.
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, -top);
        var afterTop = rect.GetRect();
        Assert.Equal((before.XMin, before.XMax, before.YMax), (afterTop.XMin, afterTop.XMax, afterTop.YMax));
        Assert.Equal(326f, afterTop.YMin);

        // OffsetMax.Y counts from the canvas top, so the upper edge goes to 720 + 326, outside the
        // canvas; nothing cuts it back.
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, bottom);
        var afterBottom = rect.GetRect();
        Assert.Equal((afterTop.XMin, afterTop.XMax, afterTop.YMin), (afterBottom.XMin, afterBottom.XMax, afterBottom.YMin));
        Assert.Equal(720f + 326f, afterBottom.YMax);

        // Both vertical offsets at the same value: the rect sits that far above its stretched place, its height kept.
        Assert.Equal(new Vector2(326, 326), new Vector2(rect.OffsetMin.Y, rect.OffsetMax.Y));
        Assert.Equal(720f, afterBottom.Height);
    }

    /// <summary>
    /// The pivot is the point to watch: set last, as on "B", it must keep the anchored position and
    /// shift the rect, not keep the rect and change the position.
    /// </summary>
    [Fact(DisplayName = "Pivot, size and anchored position give the same rect in whatever order they are set")]
    public void PlacementOrder()
    {
        var screen = new Screen();
        var a = RectTransform.Create("A", screen.Root);
        a.Pivot = new Vector2(0, 1);
        a.SizeDelta = new Vector2(120, 60);
        a.AnchoredPosition = new Vector2(30, -40);
        var b = RectTransform.Create("B", screen.Root);
        b.AnchoredPosition = new Vector2(30, -40);
        b.SizeDelta = new Vector2(120, 60);
        b.Pivot = new Vector2(0, 1);

        // Without anchors given, a new rect hangs on the canvas centre (640, 360). The pivot is
        // the top left corner at (670, 320), so the bottom edge is 320 - 60 = 260.
        Assert.Equal(new Rect(640 + 30, 360 - 40 - 60, 120, 60), a.GetRect());
        Assert.Equal(a.GetRect(), b.GetRect());

        // Moving the anchored position moves both offsets and keeps the size.
        a.AnchoredPosition += new Vector2(5, 5);
        Assert.Equal(new Rect(675, 265, 120, 60), a.GetRect());
    }

    /// <summary>
    /// The local position is measured between pivots and the anchored position from the anchor, so
    /// the same place has two different values: (50, 50) from the panel's corner, (-490, -260) from
    /// its centre.
    /// </summary>
    [Fact(DisplayName = "Local position is the pivot's place from the parent's pivot, and setting it moves the rect there")]
    public void LocalPosition()
    {
        var screen = new Screen();
        var panel = RectTransform.CreateStretched("Panel", screen.Root, 100, 50, 100, 50);
        var skip = RectTransform.CreateAnchored("Skip", panel.GameObject, Vector2.Zero, new Vector2(50, 50), new Vector2(100, 100), new Vector2(0.5f, 0.5f));

        // The child's centre is at (150, 100); the panel's centre at (640, 360).
        Assert.Equal(new Vector2(-490, -260), skip.LocalPosition);

        // Puts the centre at 640 + 441 = 1081 across and 360 up, and half the size off each gives
        // (1031, 310).
        skip.LocalPosition = new Vector2(441, 0);
        Assert.Equal(new Rect(1031, 310, 100, 100), skip.GetRect());
        Assert.Equal(new Vector2(441, 0), skip.LocalPosition);
    }

    // ----- pointer -----

    [Theory(DisplayName = "A press and release on a button clicks it once unless something stops it")]
    [InlineData("plain", 1)]
    [InlineData("pressed on its icon", 1)]
    [InlineData("under a panel that lets the pointer through", 1)]
    [InlineData("under a panel of a lower canvas", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("under a panel", 0)]
    [InlineData("under a panel of a higher canvas", 0)]
    [InlineData("inactive", 0)]
    [InlineData("disabled", 0)]
    public void ClickOnRelease(string setup, int expected)
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var centre = new Vector2(300, 200);
        var button = Screen.AddButton(screen.Root, "Play", centre, new Vector2(160, 80), clicks);
        switch (setup)
        {
            // The icon is a child with its own image, so the hit lands on it and has to be passed
            // up to the button.
            case "pressed on its icon":
                var icon = RectTransform.CreateAnchored("Icon", button.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
                icon.GameObject.AddComponent<Image>();
                break;
            // Added after the button and covering the canvas, it would take the press but for
            // RaycastTarget being false; the "under a panel" case is the same without that line.
            case "under a panel that lets the pointer through":
                RectTransform.CreateStretched("Glass", screen.Root).GameObject.AddComponent<Image>().RaycastTarget = false;
                break;
            // Created later than the button, yet below it: the canvas order decides before the
            // order of creation does.
            case "under a panel of a lower canvas":
                RectTransform.CreateStretched("Backdrop", Screen.NewCanvas("Low", -1).GameObject).GameObject.AddComponent<Image>();
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "under a panel":
                RectTransform.CreateStretched("Pause", screen.Root).GameObject.AddComponent<Image>();
                break;
            case "under a panel of a higher canvas":
                RectTransform.CreateStretched("Popup", Screen.NewCanvas("High", 5).GameObject).GameObject.AddComponent<Image>();
                break;
            case "inactive":
                button.GameObject.SetActive(false);
                break;
            case "disabled":
                button.Enabled = false;
                break;
        }

        // The press alone must not click, and the extra idle frame after the release must not
        // click a second time.
        screen.Pointer(centre, true);
        Assert.Empty(clicks);
        screen.Pointer(centre, false);
        screen.Pointer(centre, false);

        Assert.Equal(expected, clicks.Count);
    }

    /// <summary>
    /// The pointer is moved to "B" while still held, so the release does land on a button, only not
    /// on the one that took the press.
    /// </summary>
    [Fact(DisplayName = "A press on one button and a release on another clicks neither")]
    public void PressAndReleaseOnDifferentButtons()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        Screen.AddButton(screen.Root, "A", new Vector2(200, 200), new Vector2(100, 100), clicks);
        Screen.AddButton(screen.Root, "B", new Vector2(500, 200), new Vector2(100, 100), clicks);

        screen.Pointer(new Vector2(200, 200), true);
        screen.Pointer(new Vector2(500, 200), true);
        screen.Pointer(new Vector2(500, 200), false);

        Assert.Empty(clicks);
    }

    [Fact(DisplayName = "The UI reports the pointer over a raycast target and the button's look follows the pointer")]
    public void HoverAndPressedState()
    {
        var screen = new Screen();
        var button = Screen.AddButton(screen.Root, "A", new Vector2(200, 200), new Vector2(100, 100));
        var label = RectTransform.CreateAnchored("Label", screen.Root, Vector2.Zero, new Vector2(600, 200), new Vector2(100, 100));
        // A text does not catch the pointer, so the UI must not claim it there; the game below may
        // use the press.
        label.GameObject.AddComponent<Text>().Value = "not a target";

        screen.Pointer(new Vector2(600, 200), false);
        Assert.False(screen.Runtime.Ui.PointerOverUi);
        Assert.Equal(UiVisualState.Normal, button.State);

        screen.Pointer(new Vector2(200, 200), false);
        Assert.True(screen.Runtime.Ui.PointerOverUi);
        Assert.Equal(UiVisualState.Hovered, button.State);

        screen.Pointer(new Vector2(200, 200), true);
        Assert.Equal(UiVisualState.Pressed, button.State);

        // Still held but off the button, so it looks normal: letting go here would not click.
        screen.Pointer(new Vector2(600, 200), true);
        Assert.Equal(UiVisualState.Normal, button.State);

        // The state is read with no frame in between, so it has to be worked out on demand and not
        // stored by the last frame.
        button.Interactable = false;
        Assert.Equal(UiVisualState.Disabled, button.State);
    }

    // ----- click events -----

    [Fact(DisplayName = "A button given another's click event runs that button's actions, and clearing either clears both")]
    public void SharedClickEvent()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var level = Screen.AddButton(screen.Root, "Level4", new Vector2(200, 200), new Vector2(100, 100), clicks);
        var next = Screen.AddButton(screen.Root, "Next", new Vector2(500, 200), new Vector2(100, 100));

        // Shares the event object itself and does not copy its actions. That is why "Next" records
        // "Level4", and why clearing through one button empties the other.
        next.OnClick = level.OnClick;
        screen.Click(new Vector2(500, 200));
        // Press runs the actions directly, without pointer or frame, and reports whether it did.
        Assert.True(next.Press());
        Assert.Equal(["Level4", "Level4"], clicks);

        next.OnClick.Clear();
        Assert.Equal(0, level.OnClick.Count);
        level.Press();
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// One press works on the actions as they stood when it began: "sound" still runs although the
    /// first action has cleared the list, and the action added meanwhile waits. The second press
    /// finds only "video revive".
    /// </summary>
    [Fact(DisplayName = "A click action may replace its own button's actions; the new ones run from the next press")]
    public void ActionsReplacedDuringClick()
    {
        var screen = new Screen();
        var runs = new List<string>();
        var revive = Screen.AddButton(screen.Root, "Revive", new Vector2(200, 200), new Vector2(100, 100));
        revive.OnClick.Add(() =>
        {
            runs.Add("free revive");
            revive.OnClick.Clear();
            revive.OnClick.Add(() => runs.Add("video revive"));
        });
        revive.OnClick.Add(() => runs.Add("sound"));

        revive.Press();
        revive.Press();

        Assert.Equal(["free revive", "sound", "video revive"], runs);
    }

    // ----- slider -----

    [Fact(DisplayName = "A slider keeps its value within its range, also when the range shrinks, and its fill follows")]
    public void SliderClamping()
    {
        var screen = new Screen();
        var bar = RectTransform.CreateAnchored("Bar", screen.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 20), Vector2.Zero);
        var fill = RectTransform.CreateStretched("Fill", bar.GameObject);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);

        // The range is widened before the value is set, as a value beyond the range is cut at the
        // moment of setting.
        slider.MaxValue = 200;
        slider.Value = 250;
        Assert.Equal(200, slider.Value);
        slider.Value = -5;
        Assert.Equal(0, slider.Value);

        slider.Value = 150;
        // Shrinking the range pulls the value from 150 to 100 and tells the listeners, just as a
        // direct change would. The fill is then full.
        slider.MaxValue = 100;
        Assert.Equal(100, slider.Value);
        Assert.Equal(new Rect(100, 100, 400, 20), fill.GetRect());

        slider.Value = 25;
        // 25 of 100 is a quarter of the bar's 400 units. The listeners hear the clamped values,
        // 200 and 0, never the 250 and -5 asked for.
        Assert.Equal(new Rect(100, 100, 100, 20), fill.GetRect());
        Assert.Equal([200f, 0f, 150f, 100f, 25f], heard);

        // NaN passes any plain comparison with the limits, so it needs a rule of its own; it
        // becomes the lowest value.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }

    [Fact(DisplayName = "Dragging an interactable slider sets its value from the pointer; a display-only one ignores it")]
    public void SliderDrag()
    {
        var screen = new Screen();
        var bar = RectTransform.CreateAnchored("Bar", screen.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 20), Vector2.Zero);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;

        // The bar runs from 100 to 500, so the pointer at 200 is a quarter along: 0.25 * 10 = 2.5.
        screen.Pointer(new Vector2(200, 110), true);
        Assert.Equal(2.5f, slider.Value);
        // Once grabbed, the slider follows the pointer outside its rect as well, with the value
        // held at the range's end.
        screen.Pointer(new Vector2(900, 400), true);
        Assert.Equal(10f, slider.Value);
        screen.Pointer(new Vector2(900, 400), false);

        // The drag is let go first, so that the next press is a new one and is refused from the
        // start.
        slider.Interactable = false;
        screen.Pointer(new Vector2(200, 110), true);
        screen.Pointer(new Vector2(200, 110), false);
        Assert.Equal(10f, slider.Value);
    }

    // ----- hold controls -----

    [Fact(DisplayName = "A hold control reads as held in frame steps from the frame it is pressed to the frame it is released")]
    public void VirtualButtonHeldByPointer()
    {
        var screen = new Screen();
        // Hangs in the bottom right corner with the pivot there too, covering 1110 to 1250 across
        // and 30 to 170 up; onIt is its centre.
        var gas = RectTransform.CreateAnchored("Gas", screen.Root, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(140, 140), new Vector2(1, 0));
        gas.GameObject.AddComponent<Image>();
        gas.GameObject.AddComponent<VirtualButton>().ButtonName = "Gas";
        var reader = new GameObject("Reader").AddComponent<GasReader>();
        var onIt = new Vector2(1180, 100);

        screen.Pointer(onIt, false);
        screen.Pointer(onIt, true);
        screen.Pointer(onIt, true);
        // Sliding off does not let go, unlike a button's pressed look: the control stays held
        // until the pointer is released, wherever that happens.
        screen.Pointer(new Vector2(600, 400), true);
        screen.Pointer(new Vector2(600, 400), false);
        screen.Pointer(onIt, false);

        // The edges show up in the very frame of the press or release, so the UI must handle the
        // pointer before components take their frame step.
        Assert.Equal(["up", "held+down", "held", "held", "up+released", "up"], reader.Seen);
    }

    [Fact(DisplayName = "A held hold control lets go when it is hidden")]
    public void VirtualButtonReleasedWhenHidden()
    {
        var screen = new Screen();
        var hud = RectTransform.CreateStretched("Hud", screen.Root);
        var gas = RectTransform.CreateAnchored("Gas", hud.GameObject, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        gas.GameObject.AddComponent<VirtualButton>().ButtonName = "Gas";

        screen.Pointer(new Vector2(100, 100), true);
        Assert.True(screen.Runtime.Input.GetVirtualButton("Gas"));

        // Hides the parent, not the control, and keeps the pointer down on the same spot. Only the
        // missing object can therefore end the hold; otherwise it would stay held with no release
        // to stop it.
        hud.GameObject.SetActive(false);
        screen.Pointer(new Vector2(100, 100), true);
        Assert.False(screen.Runtime.Input.GetVirtualButton("Gas"));
    }

    // ----- taps within one frame -----

    [Theory(DisplayName = "Presses and releases heard between two frames click as a player meant them")]
    [InlineData("tap on the button", false, "press release", false, 1)]
    [InlineData("tap beside the button", false, "press release", false, 0)]
    [InlineData("held, let go and pressed again", true, "release press", true, 1)]
    [InlineData("two taps in one frame count as one click", false, "press release press release", false, 1)]
    [InlineData("a release never pressed", false, "release", false, 0)]
    public void TapWithinOneFrame(string name, bool heldBefore, string events, bool heldAfter, int expected)
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var centre = new Vector2(300, 200);
        Screen.AddButton(screen.Root, "Play", centre, new Vector2(160, 80), clicks);
        // The case name is read by the test: "beside" moves the pointer off the button, so
        // renaming that case changes what it checks.
        var at = name.Contains("beside") ? new Vector2(700, 500) : centre;
        // Sets the state before the events. For a tap the pointer is up both before and after, so
        // comparing the two states would miss it; the single events have to be kept until the
        // frame.
        screen.Pointer(at, heldBefore);
        foreach (var e in events.Split(' '))
        {
            if (e == "press")
            {
                screen.Runtime.Input.PressPointer();
            }
            else
            {
                screen.Runtime.Input.ReleasePointer();
            }
        }

        // In the "release press" case the release ends the first press and clicks, and the new
        // press is left going.
        screen.Pointer(at, heldAfter);
        Assert.Equal(expected, clicks.Count);

        // Nothing is left over for the next frame: no second click, no press still going.
        screen.Pointer(at, false);
        // A press still held at the end is let go here and rightly makes one more click; in all
        // other cases the count must stay the same.
        Assert.Equal(expected + (heldAfter ? 1 : 0), clicks.Count);
        Assert.Null(screen.Runtime.Ui.PressedControl);
    }

    [Fact(DisplayName = "A hold control tapped within one frame is held for that frame, and a key tapped within one frame is down for it")]
    public void TappedHoldAndKey()
    {
        var screen = new Screen();
        var gas = RectTransform.CreateAnchored("Gas", screen.Root, Vector2.Zero, new Vector2(800, 100), new Vector2(100, 100));
        gas.GameObject.AddComponent<VirtualButton>().ButtonName = "Gas";
        var reader = new GameObject("Reader").AddComponent<GasReader>();
        var input = screen.Runtime.Input;

        // The opening frame only moves the pointer onto the control, so the tap is the one change
        // that follows.
        screen.Pointer(new Vector2(800, 100), false);
        input.PressPointer();
        input.ReleasePointer();
        screen.Pointer(new Vector2(800, 100), false);
        screen.Pointer(new Vector2(800, 100), false);
        // The tap is stretched over one whole frame, and its release is reported in the next, so a
        // component polling once per frame cannot miss it.
        Assert.Equal(["up", "held+down", "up+released"], reader.Seen);

        // PressKey comes without a matching release: the key counts as down for one frame and goes
        // up by itself in the next.
        input.PressKey(Key.Enter);
        screen.Runtime.Frame(Fixture.Frame);
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKey(Key.Enter));
        screen.Runtime.Frame(Fixture.Frame);
        Assert.False(input.GetKey(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));

        // A key held across frames and pressed again before the next one is down again.
        input.SetKey(Key.Space, true);
        screen.Runtime.Frame(Fixture.Frame);
        // The second press adds a new down edge without ending the hold from SetKey, which is why
        // GetKey is still true once the edge has passed.
        input.PressKey(Key.Space);
        screen.Runtime.Frame(Fixture.Frame);
        Assert.True(input.GetKeyDown(Key.Space));
        screen.Runtime.Frame(Fixture.Frame);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
    }

    /// <summary>
    /// One control reads an axis and the other a button, both set under the control's name without
    /// the pointer. That shows the pressed look comes from the named control, whatever holds it.
    /// </summary>
    [Fact(DisplayName = "A hold control shows pressed while its control is held by any device, and hides while keys ride until the pointer moves")]
    public void HoldControlFollowsDevices()
    {
        var screen = new Screen();
        var gas = RectTransform.CreateAnchored("Gas", screen.Root, Vector2.Zero, new Vector2(800, 100), new Vector2(100, 100));
        gas.GameObject.AddComponent<Image>();
        var hold = gas.GameObject.AddComponent<VirtualButton>();
        hold.ButtonName = "Gas";
        var lean = RectTransform.CreateAnchored("LeanBack", screen.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        var leanHold = lean.GameObject.AddComponent<VirtualButton>();
        leanHold.ButtonName = "LeanBack";
        var input = screen.Runtime.Input;

        screen.Pointer(new Vector2(500, 500), false);
        Assert.Equal(UiVisualState.Normal, hold.State);
        Assert.False(hold.IsHidden);

        input.SetAxis("Gas", 1f);
        input.SetButton("LeanBack", true);
        screen.Pointer(new Vector2(500, 500), false);
        Assert.Equal(UiVisualState.Pressed, hold.State);
        Assert.Equal(UiVisualState.Pressed, leanHold.State);
        Assert.True(hold.IsHidden);

        // Held on: still hidden. A pointer that stays put does not bring it back.
        screen.Pointer(new Vector2(500, 500), false);
        Assert.True(hold.IsHidden);

        input.SetAxis("Gas", 0f);
        input.SetButton("LeanBack", false);
        // The controls are released and the pointer moved by 20 units in the same frame; the move
        // is what brings the hold controls back.
        screen.Pointer(new Vector2(520, 500), false);
        Assert.Equal(UiVisualState.Normal, hold.State);
        Assert.False(hold.IsHidden);

        // A key tap hides it again; a press on the hidden control takes it and shows it.
        input.PressKey(Key.RightArrow);
        // Same point as in the frame before, so the pointer does not count as moved and the key
        // tap decides.
        screen.Pointer(new Vector2(520, 500), false);
        Assert.True(hold.IsHidden);
        // A hidden control still has to catch the press, or touch could not take over from the
        // keys.
        screen.Runtime.Input.SetPointer(screen.Canvas.CanvasToScreen(new Vector2(800, 100)), true);
        screen.Runtime.Frame(Fixture.Frame);
        Assert.False(hold.IsHidden);
        Assert.True(input.GetVirtualButton("Gas"));
        Assert.Equal(UiVisualState.Pressed, hold.State);
    }

    // ----- scroll views -----

    [Fact(DisplayName = "The wheel scrolls a list while the pointer is over it and stops at the content's ends")]
    public void WheelScrollClamps()
    {
        var screen = new Screen();
        var list = new ScrollList(screen, new List<string>());
        var top = list.Content.GetRect();
        Assert.Equal(1f, list.Scroll.NormalizedPosition.Y);

        // Outside the viewport's 100 to 400 across, so the wheel must leave the list alone.
        screen.Wheel(new Vector2(700, 300), -1);
        Assert.Equal(top, list.Content.GetRect());

        // One notch moves the content by 40 units; turning it by -1 raises the content and shows
        // what lies further down.
        screen.Wheel(new Vector2(200, 300), -1);
        Assert.Equal(top.YMin + 40, list.Content.GetRect().YMin);

        for (var i = 0; i < 30; i++)
        {
            screen.Wheel(new Vector2(200, 300), -1);
        }

        // Thirty more notches ask for 1200 units where only 600 exist. The content stops with its
        // bottom on the viewport's bottom at 100, which is position 0; position 1 is the top.
        Assert.Equal(100f, list.Content.GetRect().YMin);
        Assert.Equal(0f, list.Scroll.NormalizedPosition.Y);

        for (var i = 0; i < 30; i++)
        {
            screen.Wheel(new Vector2(200, 300), 1);
        }

        Assert.Equal(top, list.Content.GetRect());
    }

    /// <summary>
    /// The press starts on a button inside the list, so both could claim it. Once it becomes a drag
    /// the list has it, and the release must not click although it is over the button again.
    /// </summary>
    [Fact(DisplayName = "Dragging a list by one of its buttons scrolls it without clicking the button")]
    public void DragScrollCancelsClick()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var list = new ScrollList(screen, clicks);
        var item = list.Button.GetComponent<RectTransform>()!.GetRect().Center;
        var yBefore = list.Content.GetRect().YMin;

        // The button moves with the pointer, so the release lands on it again.
        screen.Pointer(item, true);
        screen.Pointer(item + new Vector2(0, 60), true);
        screen.Pointer(item + new Vector2(0, 60), false);

        Assert.Empty(clicks);
        // The full 60 units are applied, so none of the drag is lost to the distance it takes to
        // recognise it.
        Assert.Equal(yBefore + 60, list.Content.GetRect().YMin);

        // A plain click on the moved item still clicks it.
        screen.Click(list.Button.GetComponent<RectTransform>()!.GetRect().Center);
        Assert.Equal(["Item"], clicks);
    }

    [Fact(DisplayName = "A button scrolled out of the viewport cannot be clicked where it would be drawn")]
    public void ClippedButton()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var list = new ScrollList(screen, clicks);
        // Position 0 raises the content by 600, so the button spans 920 to 980 up, well above the
        // viewport's top edge at 500.
        list.Scroll.NormalizedPosition = new Vector2(0, 0);
        var item = list.Button.GetComponent<RectTransform>()!.GetRect();
        Assert.True(item.YMin > list.Scroll.ViewportRect.YMax);

        screen.Click(item.Center);

        Assert.Empty(clicks);
        // Clipping applies to the hit test as a whole: the pointer does not count as over the UI
        // there either.
        Assert.False(screen.Runtime.Ui.PointerOverUi);
    }

    // ----- focus -----

    [Fact(DisplayName = "Focus moves right to the nearest button in line, skipping covered ones, and Enter presses it")]
    public void FocusMovesRight()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var size = new Vector2(80, 80);
        var a = Screen.AddButton(screen.Root, "A", new Vector2(200, 300), size, clicks);
        Screen.AddButton(screen.Root, "Covered", new Vector2(320, 300), size, clicks);
        var b = Screen.AddButton(screen.Root, "B", new Vector2(500, 300), size, clicks);
        Screen.AddButton(screen.Root, "OffToTheSide", new Vector2(350, 500), size, clicks);
        var c = Screen.AddButton(screen.Root, "C", new Vector2(800, 300), size, clicks);
        // Created last so that it lies over "Covered". That button is nearer than "B" but could
        // not be clicked, so focus must not stop on it.
        RectTransform.CreateAnchored("Cover", screen.Root, Vector2.Zero, new Vector2(320, 300), new Vector2(100, 100)).GameObject.AddComponent<Image>();
        var ui = screen.Runtime.Ui;

        ui.FocusedButton = a;
        // "OffToTheSide" is closer across than "B", at 350 against 500, but its row lies 200 units
        // higher and does not meet A's.
        Assert.True(ui.MoveFocus(FocusDirection.Right));
        Assert.Same(b, ui.FocusedButton);
        Assert.Equal(UiVisualState.Focused, b.State);

        Assert.True(ui.MoveFocus(FocusDirection.Right));
        Assert.Same(c, ui.FocusedButton);
        // With nothing further right the move reports false and the focus stays, so it neither
        // wraps round nor gets lost.
        Assert.False(ui.MoveFocus(FocusDirection.Right));
        Assert.Same(c, ui.FocusedButton);

        Assert.True(ui.MoveFocus(FocusDirection.Left));
        // Moving back left from "C" again passes to "B", and the press reaches only the focused
        // button's actions.
        Assert.True(ui.PressFocused());
        Assert.Equal(["B"], clicks);
    }

    [Fact(DisplayName = "Focus moves to the nearest row that lies across its way, not past it to a button further off in line")]
    public void FocusTakesTheNearestRowInItsBeam()
    {
        // A tall tab beside a staggered grid: the first column is offset from the tab's middle, the
        // second stands in line with it but further away.
        var screen = new Screen();
        // The tab spans 215 to 505 up. "Near" reaches from 123 to 347 and "NearToo" from 373 to
        // 597, so both overlap it, though each centre is 125 units off the tab's. "InLine" has the
        // same centre height but is twice as far away, and "Away" overlaps nothing.
        var tab = Screen.AddButton(screen.Root, "Tab", new Vector2(200, 360), new Vector2(56, 290));
        var near = Screen.AddButton(screen.Root, "Near", new Vector2(330, 235), new Vector2(120, 224));
        Screen.AddButton(screen.Root, "NearToo", new Vector2(330, 485), new Vector2(120, 224));
        Screen.AddButton(screen.Root, "InLine", new Vector2(460, 360), new Vector2(120, 224));
        Screen.AddButton(screen.Root, "Away", new Vector2(330, 700), new Vector2(40, 40));
        var ui = screen.Runtime.Ui;

        ui.FocusedButton = tab;
        Assert.True(ui.MoveFocus(FocusDirection.Right));
        // The two lie equally far above and below the tab's middle, so either is a right answer.
        // "InLine" overlaps both and must follow from each.
        Assert.Contains(ui.FocusedButton!.GameObject.Name, new[] { "Near", "NearToo" });
        Assert.True(ui.MoveFocus(FocusDirection.Right));
        Assert.Equal("InLine", ui.FocusedButton!.GameObject.Name);

        // Nothing in the beam: the nearest by the old measure still takes the focus.
        ui.FocusedButton = near;
        // The tab is the only button whose centre lies left of "Near", so the focus has to come
        // back to it.
        Assert.True(ui.MoveFocus(FocusDirection.Left));
        Assert.Same(tab, ui.FocusedButton);
    }

    // ----- steady state -----

    [Fact(DisplayName = "Handling the pointer over a steady UI allocates nothing")]
    public void NoAllocationInSteadyState()
    {
        var screen = new Screen();
        var clicks = new List<string>();
        var list = new ScrollList(screen, clicks);
        for (var i = 0; i < 20; i++)
        {
            Screen.AddButton(screen.Root, $"B{i}", new Vector2(500 + i * 30, 600), new Vector2(25, 25));
        }

        var gas = RectTransform.CreateAnchored("Gas", screen.Root, Vector2.Zero, new Vector2(800, 100), new Vector2(100, 100));
        gas.GameObject.AddComponent<VirtualButton>().ButtonName = "Gas";
        screen.Pointer(new Vector2(800, 100), true);
        // The delta is left in place, so each call has a wheel turn to handle as well as the held
        // pointer.
        screen.Runtime.Input.ScrollDelta = -1;
        for (var i = 0; i < 3; i++)
        {
            // A few rounds first let buffers reach their size and single allocations happen before
            // the count starts.
            screen.Runtime.Ui.ProcessEvents();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            screen.Runtime.Ui.ProcessEvents();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the hold lasted through the counted calls, so they did handle a pressed
        // pointer and did not run idle.
        Assert.True(screen.Runtime.Input.GetVirtualButton("Gas"));
    }
}
