/*
 * Builds and runs one full-window ad break. Build assembles the canvas, picks one of the
 * promotions by turn, and attaches the component that holds the button, ring, bar and countdown
 * text. From then on Update drives everything from a single clock: it advances the elapsed time,
 * lets Show redraw the countdown and run the stored motions, and ends the break when the time is
 * up. Both ways out, the close button or Escape and the end of the clock, go through End, which
 * destroys the object and reports the outcome once. The caller sets the ended action on the screen
 * that Build returns.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Shop;

/// <summary>
/// One ad break on screen: a full-window promotion of the game (a tip about one of its features, animated in code),
/// the seconds left in a ring, a bar along the bottom and a close button. It takes every tap while it shows, so
/// the garage keeps running beneath it untouched. A rewarded video ends by itself when its time is up (watched to
/// the end) or by its close button (not watched). An interstitial's close button appears after
/// <see cref="closeAfter"/> seconds and it ends by itself at its end.
/// </summary>
public sealed class AdBreakScreen : Component
{
    public enum Kind { Rewarded, Interstitial }

    public Kind kind;
    public string placement = "";
    public float seconds = 5f;
    /// <summary>
    /// Read by CanClose for an interstitial only; a rewarded break can be closed from its first
    /// frame whatever this holds.
    /// </summary>
    public float closeAfter;
    /// <summary>The app is paused: the break's clock stands still.</summary>
    public bool paused;
    /// <summary>Runs once when the break ends: true when it played to its end.</summary>
    public Action<bool>? ended;

    public Button? closeButton;
    public Text? countdown;
    public Image? ring, progress;
    public CanvasScaler? scaler;
    /// <summary>
    /// Animation steps, each given the elapsed seconds. Each works out its pose from that time
    /// alone and keeps no state between calls, so when the clock stands still the animation stands
    /// still with it.
    /// </summary>
    private readonly List<Action<float>> _motion = new();

    private double _elapsed;
    /// <summary>
    /// Starts at -1, a value SecondsLeft cannot give, so the first Show always writes the countdown
    /// text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _ended;

    public const int SortingOrder = 1000;

    /// <summary>Seconds the break has played.</summary>
    public float Elapsed => (float)_elapsed;
    /// <summary>
    /// Rounds up, so a 5 second break reads 5 at 0.3 seconds and 1 at 4.2. The small subtraction
    /// absorbs rounding in the summed clock: at 3.9999999 seconds the label already reads 1 instead
    /// of staying on 2.
    /// </summary>
    public int SecondsLeft => Math.Max(0, (int)Math.Ceiling(seconds - _elapsed - 1e-6));
    /// <summary>
    /// The same small tolerance as in SecondsLeft lets a clock that falls a hair short of
    /// closeAfter count as having reached it.
    /// </summary>
    public bool CanClose => kind == Kind.Rewarded || _elapsed + 1e-6 >= closeAfter;

    protected override void Update()
    {
        if (_ended) return;
        // Checked each frame, so a resized window is followed. A 1080 by 1920 window has a ratio
        // of 0.56 and gets 0; a 1920 by 1080 one has 1.78 and gets 1. The lower bound on the
        // height avoids dividing by zero.
        if (scaler != null) scaler.matchWidthOrHeight = (float)Screen.width / Math.Max(1, Screen.height) >= 0.65f ? 1f : 0f;
        // Uses the unscaled frame time, so a changed game time scale neither stretches nor
        // shortens the break; only the paused flag holds it.
        if (!paused) _elapsed += Time.unscaledDeltaTime;
        // Returns after closing, so the same frame cannot go on to redraw or to report a full
        // play.
        if (Input.GetKeyDown(KeyCode.Escape) && CanClose) { Close(); return; }
        Show();
        // Comes after Show, so the last frame drawn has the ring empty, the bar full and the
        // countdown at 0.
        if (_elapsed + 1e-6 >= seconds) End(true);
    }

    private void Show()
    {
        float t = (float)_elapsed;
        // Fraction of the break still to run: 2 seconds into 5 gives 0.6 for the ring and 0.4 for
        // the bar. The floor on the divisor keeps a length of zero from dividing by zero, and the
        // clamp covers a last frame that overshoots the end.
        float left = Math.Clamp(1f - t / Math.Max(seconds, 1e-3f), 0f, 1f);
        if (ring != null) ring.fillAmount = left;
        if (progress != null) progress.fillAmount = 1f - left;
        int s = SecondsLeft;
        // The label is touched only when the whole second changes, not on every frame.
        if (s != _shownSecond && countdown != null)
        {
            _shownSecond = s;
            countdown.text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        closeButton?.gameObject.SetActive(CanClose);
        foreach (var m in _motion) m(t);
    }

    /// <summary>The close button: before the end of a rewarded video it forfeits the reward.</summary>
    public void Close()
    {
        // Checked here as well as through the button's visibility, because Close is public and may
        // be called from elsewhere.
        if (!CanClose) return;
        End(false);
    }

    private void End(bool toTheEnd)
    {
        if (_ended) return;
        // Set before the ended action runs, so a Close made from inside that action finds the
        // break over and cannot report a second result.
        _ended = true;
        Destroy(gameObject);
        ended?.Invoke(toTheEnd);
    }

    // ---- building ----

    /// <summary>The promotions, one per break in turn.</summary>
    public static readonly (string title, string tip)[] Promotions =
    {
        ("TAP TO SPEED UP!", "Tap the track: every car and customer runs half as fast again for a second. Keep tapping!"),
        ("UPGRADE STATIONS!", "Every two station upgrades bring one more guest, and every car pays more."),
        ("FIX CARS, RANK UP!", "Repair a fully upgraded station's next car in the workshop to raise its rank."),
    };

    public static AdBreakScreen Build(Transform parent, Kind kind, string placement, float seconds, float closeAfter, int turn)
    {
        var canvas = UIFactory.CreateCanvas("AdBreak", SortingOrder, parent: parent);
        var root = canvas.transform;
        // Wraps any turn into the promotion range, negative ones included: with three promotions,
        // turn 4 gives 1 and turn -1 gives 2, where a single remainder would give -1 and fail as
        // an index.
        int promo = (turn % Promotions.Length + Promotions.Length) % Promotions.Length;
        // These colours, the stage switch below and the Promotions table are matched by index, so
        // keep the three in step. An entry added to the table alone would get the last colours and
        // the last stage.
        var (top, bottom) = promo switch
        {
            0 => (C.SkyDeep, C.NavyDeep),
            1 => (C.GreenDeep, C.GreenEdge),
            _ => (C.CoralDeep, C.CoralEdge),
        };
        // The backdrop takes every tap, so nothing beneath the break can be pressed.
        UiKit.Plain("Backdrop", root, bottom, catchTaps: true);
        var wash = UiKit.Fill("Wash", root);
        // Covers the top 62 percent of the backdrop with the second colour. It is no raycast
        // target, which leaves the taps to the backdrop.
        wash.gameObject.AddComponent<Image>(i => { i.color = top; i.raycastTarget = false; i.type = ImageType.Filled; i.fillMethod = FillMethod.Vertical; i.fillOrigin = FillOrigin.Top; i.fillAmount = 0.62f; });
        // Collected locally because the component that will own the motions is created only once
        // all its parts exist.
        var motion = new List<Action<float>>();
        var rays = UiKit.Picture("Rays", root, UiArt.Rays, new Vector2(1900, 1900), new Vector2(0, 120), Pin.Centre, Color.white.WithAlpha(0.22f));
        motion.Add(t => rays.transform.localRotation = Rotation.Euler(0, 0, -t * 18f));
        var glow = UiKit.Picture("Glow", root, UiArt.Glow, new Vector2(1100, 1100), new Vector2(0, 120), Pin.Centre, Color.white.WithAlpha(0.5f));

        var title = UiKit.Label("Title", root, Promotions[promo].title, 104, new Vector2(1000, 150), new Vector2(0, -300), Pin.Top, C.Gold);
        motion.Add(t => title.transform.localScale = Vector3.One * (1f + 0.05f * MathF.Sin(t * 5f)));
        var stage = UiKit.Box("Stage", root, new Vector2(1000, 760), new Vector2(0, 110));
        switch (promo)
        {
            case 0: SpeedPromo(stage, motion); break;
            case 1: UpgradePromo(stage, motion); break;
            default: SimulationPromo(stage, motion); break;
        }
        var tip = UiKit.Label("Tip", root, Promotions[promo].tip, 50, new Vector2(900, 200), new Vector2(0, -420), Pin.Centre, C.White, TextAnchor.MiddleCenter, bold: false);
        tip.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Footer: the game's name, what this break gives, and the time bar.
        var footer = UiKit.Band("Footer", root, 380f, top: false);
        UiKit.Label("Logo", footer, "GARAGE IDLE", 88, new Vector2(900, 120), new Vector2(0, -20), Pin.Top, C.Gold);
        var note = UiKit.Picture("Note", footer, UiArt.RoundWhite, new Vector2(860, 96), new Vector2(0, 110), Pin.Bottom, C.HudPill);
        if (kind == Kind.Rewarded)
        {
            UiKit.Picture("Video", note.transform, UiArt.Video, new Vector2(84, 84), new Vector2(18, 0), Pin.Left);
            UiKit.Label("Text", note.transform, "Watch to the end to get your reward!", 40, new Vector2(720, 80), new Vector2(40, 0));
        }
        else UiKit.Label("Text", note.transform, "Thanks for playing! Back to your garage in a moment.", 38, new Vector2(800, 80));
        var barTrack = UiKit.Picture("Bar", footer, UiArt.RoundWhite, new Vector2(900, 34), new Vector2(0, 46), Pin.Bottom, new Color(0, 0, 0, 0.4f));
        // The fill is 12 units smaller than its 900 by 34 track in both directions, which leaves a
        // 6 unit rim around it.
        var barFill = UiKit.Box("Fill", barTrack.transform, new Vector2(888, 22), new Vector2(6, 0), Pin.Left);
        var bar = UiKit.Paint(barFill, UiArt.RoundWhite, C.Gold);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillOrigin = FillOrigin.Left; bar.fillAmount = 0f;

        // Top bar: the AD badge on the left; the seconds left in a ring and the close button on the right.
        var head = UiKit.Band("Head", root, 200f, top: true);
        var badge = UiKit.Picture("Badge", head, UiArt.RoundWhite, new Vector2(kind == Kind.Rewarded ? 300 : 130, 76), new Vector2(36, -60), Pin.TopLeft, C.HudPill);
        UiKit.Label("Text", badge.transform, kind == Kind.Rewarded ? "AD · REWARD" : "AD", 38, new Vector2(kind == Kind.Rewarded ? 280 : 110, 64));
        var ringBack = UiKit.Picture("Countdown", head, UiArt.RoundWhite, new Vector2(120, 120), new Vector2(-196, -38), Pin.TopRight, C.HudPill);
        var ringBox = UiKit.Box("Ring", ringBack.transform, new Vector2(104, 104));
        var ringFill = ringBox.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = CountdownRing; i.color = C.Gold; i.raycastTarget = false;
            i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillOrigin = FillOrigin.Radial360Top; i.fillClockwise = false; i.fillAmount = 1f;
        });
        var count = UiKit.Label("Seconds", ringBack.transform, "", 56, new Vector2(100, 80), new Vector2(0, 2));
        var close = UiKit.Button("Close", head, UiArt.Close, new Vector2(124, 124), new Vector2(-40, -36), Pin.TopRight);

        var screen = canvas.gameObject.AddComponent<AdBreakScreen>(s =>
        {
            s.kind = kind; s.placement = placement; s.seconds = seconds; s.closeAfter = closeAfter;
            s.closeButton = close; s.countdown = count; s.ring = ringFill; s.progress = bar;
            s.scaler = canvas.GetComponent<CanvasScaler>();
        });
        screen._motion.AddRange(motion);
        close.onClick.AddListener(screen.Close);
        // Draws the state at time zero at once, so the countdown text, the close button's
        // visibility and the moving parts, many of them created at the origin, are right before
        // the first Update. It must follow the AddRange above, or no motion would run here. Show
        // never ends the break, so even with a length of zero the caller still has time to set the
        // ended action.
        screen.Show();
        return screen;
    }

    /// <summary>A plain thick ring that empties as the seconds run out.</summary>
    private static Sprite CountdownRing => UiArt.Drawn("ad_ring", 128, 128, 1f, c => c.StrokeCircle(new Vector2(64, 64), 56, 12, Color.white));

    private const float RoadLength = 3960f;

    // A car races along a road whose lane marks stream past; speed lines streak by and a bolt flashes with each tap.
    private static void SpeedPromo(RectTransform stage, List<Action<float>> motion)
    {
        // Wide enough to cross a landscape window too.
        var road = UiKit.Picture("Road", stage, UiArt.SoftBox, new Vector2(RoadLength, 300), new Vector2(0, -150), Pin.Centre, Color.Hex("#3B4250"));
        // One mark per 220 units of road: 3960 / 220 gives 18.
        var marks = new RectTransform[(int)(RoadLength / 220f)];
        for (int i = 0; i < marks.Length; i++)
            marks[i] = UiKit.Picture($"Mark{i}", road.transform, UiArt.RoundWhite, new Vector2(110, 22), Vector2.Zero, Pin.Centre, Color.white.WithAlpha(0.85f)).rectTransform;
        motion.Add(t =>
        {
            for (int i = 0; i < marks.Length; i++)
            {
                // Marks move left at 900 units a second and wrap within the road, from -1980 up to
                // 1980. The first mark starts at -1980; after one second -900 wraps to 3060, which
                // puts it at 1080.
                float x = Mathf.Repeat(i * 220f - t * 900f, marks.Length * 220f) - marks.Length * 110f;
                marks[i].anchoredPosition = new Vector2(x, 0);
            }
        });
        var lines = new RectTransform[5];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = UiKit.Picture($"Streak{i}", stage, UiArt.RoundWhite, new Vector2(180 + 40 * (i % 3), 16), Vector2.Zero, Pin.Centre, Color.white.WithAlpha(0.6f)).rectTransform;
        motion.Add(t =>
        {
            for (int i = 0; i < lines.Length; i++)
            {
                // Each streak runs from 560 down to -740 and starts over, about every 0.93
                // seconds. The 300 unit offsets keep the five apart.
                float x = 560f - Mathf.Repeat(t * 1400f + i * 300f, 1300f);
                lines[i].anchoredPosition = new Vector2(x, 40f + i * 46f - 120f);
            }
        });
        var car = UiKit.Picture("Car", stage, UiArt.Car(0, 1), new Vector2(560, 350), new Vector2(0, -70));
        motion.Add(t =>
        {
            float lunge = 60f * MathF.Sin(t * 1.7f);
            // The absolute value makes the car hop: it rises up to 8 units above its resting
            // height and never dips below it.
            car.rectTransform.anchoredPosition = new Vector2(lunge, -70f + 8f * MathF.Abs(MathF.Sin(t * 14f)));
        });
        var bolt = UiKit.Picture("Bolt", stage, UiArt.Speed, new Vector2(190, 190), new Vector2(300, 250));
        var boost = UiKit.Label("Boost", stage, "x1.5", 90, new Vector2(260, 120), new Vector2(-290, 250), Pin.Centre, C.Gold);
        motion.Add(t =>
        {
            // A beat repeats every 0.9 seconds on the break's clock; no tap is read. In its first
            // quarter the bolt swells along half a sine wave to 1.35 and back to 1, while the
            // label follows faintly, up to 1.035.
            float beat = Mathf.Repeat(t, 0.9f) / 0.9f;
            float pop = beat < 0.25f ? 1f + 0.35f * MathF.Sin(beat / 0.25f * MathF.PI) : 1f;
            bolt.transform.localScale = Vector3.One * pop;
            boost.transform.localScale = Vector3.One * (0.9f + 0.1f * pop);
        });
    }

    // The four station parts pop up in turn, each with its arrow, while coins drop behind them.
    private static void UpgradePromo(RectTransform stage, List<Action<float>> motion)
    {
        var coins = new RectTransform[7];
        for (int i = 0; i < coins.Length; i++)
            coins[i] = UiKit.Picture($"Coin{i}", stage, UiArt.Coin, new Vector2(90, 90), Vector2.Zero).rectTransform;
        motion.Add(t =>
        {
            for (int i = 0; i < coins.Length; i++)
            {
                // Coins fall from 420 to -480 and wrap. The largest offset, 6 times 137 or 822,
                // stays under the 900 unit drop, so no two coins share a height.
                float y = 420f - Mathf.Repeat(t * 420f + i * 137f, 900f);
                coins[i].anchoredPosition = new Vector2(-450f + i * 150f, y);
                coins[i].localRotation = Rotation.Euler(0, 0, t * 90f + i * 40f);
            }
        });
        for (int k = 0; k < 4; k++)
        {
            // A copy for each pass: the motion below runs long after the loop, and the loop
            // variable itself would by then be 4 for every part.
            int e = k;
            var pos = new Vector2(-360f + e * 240f, -40f);
            var frame = UiKit.Picture($"Part{e}", stage, UiArt.SoftBox, new Vector2(210, 210), pos, Pin.Centre, C.Cream);
            UiKit.Picture("Icon", frame.transform, UiArt.StationUpgradeIcon(e), new Vector2(170, 170));
            var arrow = UiKit.Picture("Arrow", frame.transform, UiArt.ArrowUp, new Vector2(90, 90), new Vector2(10, 30), Pin.TopRight);
            var pips = UiKit.Label("Level", frame.transform, "4/4", 44, new Vector2(180, 60), new Vector2(0, -36), Pin.Bottom, C.Green);
            motion.Add(t =>
            {
                // Parts start at 0.25, 0.6, 0.95 and 1.3 seconds and grow for 0.3 seconds each, so
                // the last is in place at 1.6.
                float start = 0.25f + e * 0.35f;
                float p = Math.Clamp((t - start) / 0.3f, 0f, 1f);
                // Swells towards 1.15 and then drops to 1, which gives the pop; halfway through,
                // the scale is about 0.81.
                float s = p <= 0f ? 0f : p < 1f ? 1.15f * MathF.Sin(p * MathF.PI * 0.5f) : 1f;
                frame.transform.localScale = Vector3.One * s;
                arrow.rectTransform.anchoredPosition = new Vector2(10, 30 + 14f * MathF.Sin(t * 6f + e));
                pips.text = p >= 1f ? "4/4" : "1/4";
            });
        }
        var income = UiKit.Label("Income", stage, "+ INCOME", 84, new Vector2(700, 110), new Vector2(0, 250), Pin.Centre, C.Gold);
        // Hidden until 1.7 seconds, just after the last part has landed; if the part timings
        // change, move this with them.
        motion.Add(t => income.transform.localScale = Vector3.One * (t < 1.7f ? 0f : 1f + 0.06f * MathF.Sin(t * 7f)));
    }

    // A new car model sits under sparkles while the station's rank stars light one after another.
    private static void SimulationPromo(RectTransform stage, List<Action<float>> motion)
    {
        var car = UiKit.Picture("Car", stage, UiArt.Car(2, 2), new Vector2(640, 400), new Vector2(0, 40));
        motion.Add(t => car.transform.localRotation = Rotation.Euler(0, 0, 2.5f * MathF.Sin(t * 3f)));
        var sparkles = new Image[6];
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Spaces the six sparkles 60 degrees apart on an ellipse around the car's centre; the
            // first sits at (380, 40).
            float a = i * MathF.Tau / sparkles.Length;
            sparkles[i] = UiKit.Picture($"Sparkle{i}", stage, UiArt.Star, new Vector2(70, 70), new Vector2(MathF.Cos(a) * 380f, 40f + MathF.Sin(a) * 230f), Pin.Centre, Color.white);
        }
        motion.Add(t =>
        {
            // Negative sine values are cut to zero, so a sparkle vanishes for half of its cycle
            // instead of growing back mirrored.
            for (int i = 0; i < sparkles.Length; i++)
                sparkles[i].transform.localScale = Vector3.One * MathF.Max(0f, MathF.Sin(t * 4f + i * 1.3f));
        });
        for (int k = 0; k < 3; k++)
        {
            // Copied for the motion below, for the same reason as in UpgradePromo.
            int i = k;
            var slot = UiKit.Picture($"StarSlot{i}", stage, UiArt.StarEmpty, new Vector2(150, 150), new Vector2(-180f + i * 180f, -290f));
            var star = UiKit.Picture("Star", slot.transform, UiArt.Star, new Vector2(150, 150));
            motion.Add(t =>
            {
                // Stars start at 0.6, 1.3 and 2.0 seconds and take 0.25 seconds each. At 0.725
                // seconds the first is half way, at scale 0.6; it nears 1.2 and then settles at 1.
                float p = Math.Clamp((t - 0.6f - i * 0.7f) / 0.25f, 0f, 1f);
                star.transform.localScale = Vector3.One * (p < 1f ? p * 1.2f : 1f);
            });
        }
    }
}
