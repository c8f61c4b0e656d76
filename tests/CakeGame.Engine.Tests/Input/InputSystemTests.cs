/*
 * Tests how raw pointer and key events become the state a game reads once a frame. Each test feeds
 * events to the InputSystem, steps the runtime, then reads buttons, keys or touches; events take
 * effect only at a step. When several events for one finger or key arrive between two steps they
 * are spread over later frames, so no press or release is lost. The tests also cover finger order,
 * the second finger mirrored with Ctrl, touch acting as the mouse, tilt, and the static facade. A
 * small class at the end checks the key table.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using EngineInput = CakeGame.Engine.Input;

namespace CakeGame.Engine.Tests.Input;

/// <summary>
/// xUnit creates a new instance for each test and each data row, so every case starts with its own
/// runtime and no keys or fingers down.
/// </summary>
public sealed class InputSystemTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly InputSystem _input;

    /// <summary>
    /// The field initialiser has already created the runtime when this runs, so the system can be
    /// fetched from it.
    /// </summary>
    public InputSystemTests() => _input = _t.Runtime.GetSystem<InputSystem>();

    public void Dispose() => _t.Dispose();

    private static readonly Vector2 P = new(100, 200);

    /// <summary>"D" down edge, "U" up edge, "H" held without edge, "-" nothing.</summary>
    private string MouseFrame() =>
        _input.GetMouseButtonDown(0) ? "D" : _input.GetMouseButtonUp(0) ? "U" : _input.GetMouseButton(0) ? "H" : "-";

    /// <summary>
    /// Reads a key with the same letters as MouseFrame. Down is asked first, so a frame that
    /// reported both edges would read "D" and the missing "U" would fail the comparison.
    /// </summary>
    private string KeyFrame(KeyCode k) =>
        _input.GetKeyDown(k) ? "D" : _input.GetKeyUp(k) ? "U" : _input.GetKey(k) ? "H" : "-";

    [Theory]
    [InlineData("du", "D U - -")]          // a click faster than a frame
    [InlineData("dudu", "D U D U -")]      // a double click inside one frame
    [InlineData("d|u", "D U - -")]
    [InlineData("d||u", "D H U -")]
    [InlineData("dd|u", "D U - -")]        // a repeated press is no second edge
    [InlineData("u|d", "- D H H")]         // a stray release is ignored
    public void MouseAndKeyEdgesAreNeverLost(string script, string expected)
    {
        var mouse = new List<string>();
        var key = new List<string>();
        var frames = script.Split('|');
        // The expected text sets the number of frames, not the script. "du" is one frame of events
        // but four expected frames, and the extra steps show the queue emptying.
        int total = expected.Split(' ').Length;
        for (int i = 0; i < total; i++)
        {
            if (i < frames.Length)
                foreach (char c in frames[i])
                {
                    // The same script drives the mouse and a key, as both must follow the same
                    // edge rules.
                    if (c == 'd') { _input.PointerDown(0, P); _input.KeyDown(KeyCode.Space); }
                    else { _input.PointerUp(0, P); _input.KeyUp(KeyCode.Space); }
                }
            // Events go in before the step and are read after it. For "dudu" the first step takes
            // only the first press; the other three edges come out one a frame.
            _t.Step();
            mouse.Add(MouseFrame());
            key.Add(KeyFrame(KeyCode.Space));
        }
        Assert.Equal(expected, string.Join(' ', mouse));
        Assert.Equal(expected, string.Join(' ', key));
    }

    /// <summary>"d" press at x 100, "m" a move 10 px right, "u" a release where the finger is, "|" the next
    /// frame. Each frame reads as B (Began), M (Moved), S (Stationary) or E (Ended) with the finger's x, or "-".</summary>
    [Theory]
    [InlineData("dmmmu", "B100 M130 E130 -")]        // a flick crowded into one frame
    [InlineData("dmmm|u", "B100 M130 E130 -")]
    [InlineData("d|mmu", "B100 M120 E120 -")]         // the release waits for the frame after the moves
    [InlineData("du", "B100 E100 -")]                 // a tap stays a tap: no move is made up
    [InlineData("dmu|dmu", "B100 M110 E110 B100 M110 E110 -")] // two flicks, neither merged into the other
    [InlineData("dmudmu", "B100 M110 E110 B100 M110 E110 -")]
    [InlineData("d|m|||u", "B100 M110 S110 S110 E110 -")]
    public void AGestureReadsBeganAtThePressThenMovedThenEnded(string script, string expected)
    {
        var frames = script.Split('|');
        var seen = new List<string>();
        // Kept outside the loop, because a finger's position carries on over frames; only a new
        // press sets it back to 100.
        float x = 100;
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            if (i < frames.Length)
                foreach (char c in frames[i])
                {
                    // In "dmmmu" the press is at 100 and the moves reach 130. The first frame
                    // still reads B100, the next merges all three moves into M130, and the release
                    // waits for the third.
                    if (c == 'd') { x = 100; _input.PointerDown(0, new Vector2(x, 200)); }
                    else if (c == 'm') { x += 10; _input.PointerMove(0, new Vector2(x, 200)); }
                    else _input.PointerUp(0, new Vector2(x, 200));
                }
            _t.Step();
            if (_input.touchCount == 0) { seen.Add("-"); continue; }
            var touch = _input.GetTouch(0);
            // The phase is used as an index, so this relies on Began, Moved, Stationary and Ended
            // having the values 0 to 3 in that order.
            seen.Add("BMSE"[(int)touch.phase] + touch.position.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void TouchPhasesAndDeltasAcrossFrames()
    {
        _input.PointerDown(0, new Vector2(100, 100));
        _input.PointerMove(0, new Vector2(105, 100)); // a move in the frame it began waits: Began is at the press point
        _t.Step();
        AssertTouch(TouchPhase.Began, new Vector2(100, 100), Vector2.Zero);

        _input.PointerMove(0, new Vector2(110, 100));
        _input.PointerMove(0, new Vector2(120, 90));
        _t.Step();
        // The delta counts from the last reported position, the press at (100, 100), and not from
        // the held-back move to 105: 120 - 100 = 20 and 90 - 100 = -10.
        AssertTouch(TouchPhase.Moved, new Vector2(120, 90), new Vector2(20, -10));

        _t.Step();
        AssertTouch(TouchPhase.Stationary, new Vector2(120, 90), Vector2.Zero);

        _input.PointerMove(0, new Vector2(120, 90)); // a move to the same spot is no move
        _t.Step();
        AssertTouch(TouchPhase.Stationary, new Vector2(120, 90), Vector2.Zero);

        _input.PointerUp(0, new Vector2(130, 90));
        _t.Step();
        // A release somewhere new carries the last movement itself: 130 - 120 = 10, with no
        // separate Moved frame.
        AssertTouch(TouchPhase.Ended, new Vector2(130, 90), new Vector2(10, 0));
        Assert.Equal(new Vector3(130, 90, 0), _input.mousePosition);

        _t.Step();
        // An ended touch is reported for one frame and then removed, after which index 0 is out of
        // range.
        Assert.Equal(0, _input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(0));

        // Requires exactly one touch, with finger id 0, so a stray extra touch fails every check
        // that uses it.
        void AssertTouch(TouchPhase phase, Vector2 pos, Vector2 delta)
        {
            Assert.Equal(1, _input.touchCount);
            var touch = _input.GetTouch(0);
            Assert.Equal(0, touch.fingerId);
            Assert.Equal(phase, touch.phase);
            Assert.Equal(pos, touch.position);
            Assert.Equal(delta, touch.deltaPosition);
        }
    }

    [Fact]
    public void TwoFingersKeepTheirOwnPhasesAndOrder()
    {
        _input.PointerDown(7, new Vector2(10, 10));
        _t.Step();
        _input.PointerDown(3, new Vector2(50, 50));
        _input.PointerMove(7, new Vector2(20, 10));
        _t.Step();
        // Finger 7 comes first although 3 is the lower id: touches are listed in the order they
        // were pressed.
        Assert.Equal(new[] { (7, TouchPhase.Moved), (3, TouchPhase.Began) }, Phases());

        _input.PointerUp(7, new Vector2(20, 10));
        _input.PointerCancel(3);
        _t.Step();
        // A cancelled finger ends as Canceled, not Ended, so a game can tell an interrupted touch
        // from a real release. Both are gone one frame later.
        Assert.Equal(new[] { (7, TouchPhase.Ended), (3, TouchPhase.Canceled) }, Phases());
        _t.Step();
        Assert.Empty(Phases());
    }

    [Fact]
    public void WithMultiTouchOffASecondFingerIsIgnoredForItsWholeLife()
    {
        _input.multiTouchEnabled = false;
        _input.PointerDown(2, new Vector2(10, 10));
        _input.PointerDown(4, new Vector2(90, 90));
        _t.Step();
        Assert.Equal(new[] { (2, TouchPhase.Began) }, Phases());
        _input.PointerUp(2, new Vector2(10, 10));
        _t.Step();
        _t.Step();
        Assert.Empty(Phases()); // finger 4 is still down but never reported
        // Releasing the ignored finger must leave no trace, and a finger pressed after it counts
        // as a new first one.
        _input.PointerUp(4, new Vector2(90, 90));
        _input.PointerDown(5, new Vector2(30, 30));
        _t.Step();
        Assert.Equal(new[] { (5, TouchPhase.Began) }, Phases());
    }

    [Fact]
    public void CtrlDragMakesAMirroredSecondFinger()
    {
        // 1920 x 1080: the mirror centre is (960, 540).
        _input.KeyDown(KeyCode.LeftControl);
        _input.PointerDown(0, new Vector2(1060, 540));
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Began), (1, TouchPhase.Began) }, Phases());
        // The second finger is the first reflected through the centre: 2 * 960 - 1060 = 860, while
        // y is on the centre line and stays 540.
        Assert.Equal(new Vector2(860, 540), _input.GetTouch(1).position);

        _input.PointerMove(0, new Vector2(1160, 640)); // pinch out and twist
        _t.Step();
        // 2 * 960 - 1160 = 760 and 2 * 540 - 640 = 440. The mirrored finger moves by the opposite
        // of the real one's (100, 100).
        Assert.Equal(new Vector2(760, 440), _input.GetTouch(1).position);
        Assert.Equal(new Vector2(-100, -100), _input.GetTouch(1).deltaPosition);
        Assert.Equal(TouchPhase.Moved, _input.GetTouch(1).phase);

        _input.KeyUp(KeyCode.LeftControl); // letting go of Ctrl lifts finger 1 only
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Stationary), (1, TouchPhase.Ended) }, Phases());
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Stationary) }, Phases());

        _input.KeyDown(KeyCode.RightControl); // Ctrl during a drag puts it back
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Stationary), (1, TouchPhase.Began) }, Phases());

        _input.PointerUp(0, new Vector2(1160, 640));
        _t.Step();
        // Lifting the real finger ends the mirrored one in the same frame, even though Ctrl is
        // still down.
        Assert.Equal(new[] { (0, TouchPhase.Ended), (1, TouchPhase.Ended) }, Phases());

        // Press, Ctrl release and pointer release all arrive before one step. Ctrl counts as it
        // was at the moment of the press, so both fingers begin together, and the release shows in
        // the next frame.
        _input.PointerDown(0, new Vector2(100, 100)); // Ctrl still held: a new drag pinches again
        _input.KeyUp(KeyCode.RightControl);
        _input.PointerUp(0, new Vector2(100, 100));
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Began), (1, TouchPhase.Began) }, Phases());
        _t.Step();
        Assert.Equal(new[] { (0, TouchPhase.Ended), (1, TouchPhase.Ended) }, Phases());
    }

    [Fact]
    public void WithoutCtrlTheMouseIsOneFinger()
    {
        _input.PointerMove(0, new Vector2(40, 30)); // hover: a position, no touch
        _t.Step();
        Assert.Equal(new Vector3(40, 30, 0), _input.mousePosition);
        Assert.Equal(0, _input.touchCount);
        _input.PointerDown(0, new Vector2(40, 30));
        _t.Step();
        // One entry only: without Ctrl there is no mirrored finger.
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Phases());
    }

    [Theory]
    [InlineData(true, "D H U -")]
    [InlineData(false, "- - - -")]
    public void ATouchScreenFingerCanActAsTheMouse(bool simulate, string expected)
    {
        // Pointer 0 is the mouse in the other tests; here a finger with another id stands in for
        // it, and only while this switch is on.
        _input.simulateMouseWithTouches = simulate;
        var frames = new List<string>();
        _input.PointerDown(4, new Vector2(300, 200));
        _t.Step(); frames.Add(MouseFrame());
        _input.PointerMove(4, new Vector2(310, 200));
        _input.PointerDown(6, new Vector2(900, 900)); // a second finger does not take the mouse over
        _t.Step(); frames.Add(MouseFrame());
        _input.PointerUp(4, new Vector2(310, 200));
        _t.Step(); frames.Add(MouseFrame());
        _t.Step(); frames.Add(MouseFrame());
        // In the last frame finger 6 is still down, yet the mouse reads "-": it follows the finger
        // that took it and does not pass to another one.
        Assert.Equal(expected, string.Join(' ', frames));
        // The position also stays where finger 4 was lifted and does not jump to finger 6 at (900,
        // 900).
        if (simulate) Assert.Equal(new Vector3(310, 200, 0), _input.mousePosition);
    }

    [Fact]
    public void KeysAndOtherButtons()
    {
        _input.KeyDown(KeyCode.Escape);
        _input.MouseButtonDown(1);
        _t.Step();
        Assert.True(_input.GetKeyDown(KeyCode.Escape));
        Assert.True(_input.GetMouseButtonDown(1));
        // Mouse buttons can be read as key codes too, so button 1 shows up under both names.
        Assert.True(_input.GetKeyDown(KeyCode.Mouse1));
        Assert.True(_input.anyKeyDown);
        Assert.False(_input.GetKey(KeyCode.Return));

        _input.KeyDown(KeyCode.Escape); // auto-repeat from the window
        _t.Step();
        // A repeated KeyDown for a held key makes no new edge; the key only stays held.
        Assert.False(_input.anyKeyDown);
        Assert.True(_input.GetKey(KeyCode.Escape));
        Assert.True(_input.anyKey);

        _input.KeyUp(KeyCode.Escape);
        _input.MouseButtonUp(1);
        _t.Step();
        Assert.True(_input.GetKeyUp(KeyCode.Escape));
        Assert.True(_input.GetMouseButtonUp(1));
        // In the frame of the release the key already counts as up, though its up edge is being
        // reported.
        Assert.False(_input.anyKey);

        _input.KeyDown(KeyCode.A);
        _t.Step();
        _input.ResetInputAxes(); // a held key no longer counts until pressed again
        // The reset works at once, without a step. The later release then finds no held key, so it
        // gives no up edge.
        Assert.False(_input.GetKey(KeyCode.A));
        _input.KeyUp(KeyCode.A);
        _t.Step();
        Assert.False(_input.GetKeyUp(KeyCode.A));
    }

    [Fact]
    public void TiltFollowsTheArrowKeysUnlessInjected()
    {
        _t.Step();
        // At rest the vector points straight down the z axis with length 1.
        Assert.Equal(new Vector3(0, 0, -1), _input.acceleration);

        _input.KeyDown(KeyCode.RightArrow);
        _t.Run(60);
        var a = _input.acceleration;
        // The tilt eases towards 0.6 and does not jump there, so after 60 frames it is only
        // required to be close.
        Assert.InRange(a.X, 0.59f, 0.6f);
        Assert.Equal(0f, a.Y);
        // The vector is kept at length 1 as it leans: with x at 0.6 and y at 0, z is near -0.8,
        // since 0.36 + 0.64 = 1.
        Assert.InRange(a.Length(), 0.999f, 1.001f); // gravity keeps its size

        _input.SetAcceleration(new Vector3(-0.3f, 0.2f, -0.9f));
        _t.Step();
        // The right arrow is still held, so this shows that an injected value replaces the key
        // tilt completely.
        Assert.Equal(new Vector3(-0.3f, 0.2f, -0.9f), _input.acceleration);

        // Clearing gives control back to the keys. The key is released as well, so the tilt has to
        // ease back to almost nothing.
        _input.ClearAcceleration();
        _input.KeyUp(KeyCode.RightArrow);
        _t.Run(120);
        Assert.InRange(_input.acceleration.X, 0f, 0.001f);
    }

    [Fact]
    public void EventsFedDuringAFrameShowInTheNextAndTheFacadeReadsTheCurrentRuntime()
    {
        var go = new GameObject("feeder");
        var feeder = go.AddComponent<Feeder>();
        _t.Step(); // the feeder presses during Update
        // The press is fed during Update, when this frame's input is already settled, so nothing
        // may show until the next step. That way all components see the same input throughout a
        // frame.
        Assert.False(EngineInput.GetMouseButtonDown(0));
        Assert.Equal(0, EngineInput.touchCount);
        _t.Step();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Assert.True(feeder.SawDown);
        Assert.Equal(new Vector3(5, 6, 0), EngineInput.mousePosition);
    }

    /// <summary>
    /// Presses the pointer once from inside Update, and notes whether its own Update sees the press
    /// one frame later.
    /// </summary>
    private sealed class Feeder : Component
    {
        public bool SawDown;
        private bool _fed;
        protected internal override void Update()
        {
            // Must come before the early return, because the press is seen in the second Update,
            // when _fed is already true.
            if (EngineInput.GetMouseButtonDown(0)) SawDown = true;
            if (_fed) return;
            _fed = true;
            EngineInput.Sink.PointerDown(0, new Vector2(5, 6));
        }
    }

    /// <summary>
    /// Lists finger ids and phases in the order the system reports them; the order is part of what
    /// the tests compare.
    /// </summary>
    private (int, TouchPhase)[] Phases()
    {
        var list = new List<(int, TouchPhase)>();
        foreach (var touch in _input.touches) list.Add((touch.fingerId, touch.phase));
        return list.ToArray();
    }
}

/// <summary>
/// Samples the table where names differ between the two sides: top-row digits become Alpha keys,
/// number pad digits Keypad keys, and Enter becomes Return. None must map to None and not to some
/// real key.
/// </summary>
public class KeyMappingTests
{
    [Theory]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.A, KeyCode.A)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Z, KeyCode.Z)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.D7, KeyCode.Alpha7)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.NumPad3, KeyCode.Keypad3)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.F12, KeyCode.F12)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Enter, KeyCode.Return)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Escape, KeyCode.Escape)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Space, KeyCode.Space)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Left, KeyCode.LeftArrow)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Down, KeyCode.DownArrow)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.RightControl, KeyCode.RightControl)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.None, KeyCode.None)]
    public void WindowKeysMapToKeyCodes(Microsoft.Xna.Framework.Input.Keys key, KeyCode expected) =>
        Assert.Equal(expected, KeyMapping.FromXna(key));
}
