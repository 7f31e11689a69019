/*
 * Builds the canvas of a simulation scene and hands its parts to one CanvasController. Build lays
 * out the step strip, the in-game panel with six module panels, the intro, the outro, the pop-ups
 * and the hints; the private panel builders return a panel, and most pass its Done button out.
 * Buttons call the controller through the local cc, which is filled in near the end, so no click
 * may arrive before then. The start and intro panels are left showing and the module panels
 * hidden. WorkListStrip runs on its own and reads the controller's progress at each Update.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Simulation;
using GarageIdle.Game.Presentation.Ui;
using static GarageIdle.Game.Presentation.Simulation.SimulationUiKit;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The interface of a simulation scene: the work-list strip, the intro and outro with the owner, the in-game panel
/// with the joystick and the six module panels, the hints and the cheering pop-ups, wired to the flow controller.
/// Layout units are those of the 1080-wide portrait canvas.
/// </summary>
public static class SimulationUi
{
    /// <summary>
    /// The two pop-up holders are returned beside the controller because GameManagerSimulation
    /// takes them directly.
    /// </summary>
    public sealed record Built(CanvasController Canvas, GameObject ParticlesPop, GameObject EmojiPop);

    private static readonly Color Navy = UiColors.Navy, Cream = UiColors.Cream;
    private static readonly Vector2 DoneSize = new(400, 150);
    private static readonly Vector2 DonePos = new(0, 90);

    public static Built Build(CarJob job, SimulationSoundManager sound)
    {
        var canvas = UIFactory.CreateCanvas("Canvas", 0, 0f);
        canvas.gameObject.AddComponent<SimulationCanvasFit>();
        var root = canvas.transform;
        // The button callbacks below capture this variable and read it when clicked. They must
        // stay lambdas: a method group such as cc.DoneDenting would bind at once, while cc is
        // still null, and throw.
        CanvasController cc = null!;

        // ---- strip of the jobs at the top ----
        var start = Full("StartPanel", root).gameObject;
        var strip = Picture("Strip", start.transform, Of(UiArt.SoftBox), Top, new Vector2(0, -70), new Vector2(1000, 150), Navy.WithAlpha(0.88f));
        var chips = new List<Image>();
        // Work code 6 gets no icon. The strip and the intro card both draw from this array, so
        // they show the same steps in the same order.
        var steps = job.WorkList.Where(c => c != 6).ToArray();
        float pitch = 130f;
        for (int i = 0; i < steps.Length; i++)
        {
            // Centres the row for odd and even counts: three steps give -130, 0, 130 and four give
            // -195, -65, 65, 195.
            float x = (i - (steps.Length - 1) / 2f) * pitch;
            var bg = Picture($"Step{i}", strip.transform, Of(UiArt.RoundWhite), Centre, new Vector2(x, 0), new Vector2(110), Color.Hex("#2F5A8A"));
            Picture("Icon", bg.transform, SimulationIcons.Module(steps[i]), Centre, Vector2.Zero, new Vector2(80));
            chips.Add(bg);
        }
        start.AddComponent<WorkListStrip>(s => s.chips = chips.ToArray());

        // ---- in-game panel ----
        var inGame = Full("InGamePanel", root).gameObject;
        // Made before the module panels, so they draw over the joystick and their buttons take a
        // touch first.
        var joystickPanel = Full("JoystickPanel", inGame.transform).gameObject;
        var joyBase = Picture("Joystick", joystickPanel.transform, SimulationIcons.JoystickBase, Bottom, new Vector2(0, 440), new Vector2(380), null, raycast: true);
        var knob = Picture("Handle", joyBase.transform, SimulationIcons.JoystickKnob, Centre, Vector2.Zero, new Vector2(170));
        var joystick = joyBase.gameObject.AddComponent<Joystick>(j => { j.background = joyBase.rectTransform; j.handle = knob.rectTransform; j.handleRange = 0.8f; });
        Label("Hint", joystickPanel.transform, "HOLD & MOVE", 40, Bottom, new Vector2(0, 215), new Vector2(600, 60));

        var denting = BuildDenting(inGame.transform, () => cc.DoneDenting(), out var doneDent);
        var sanding = BuildCoveragePanel("SandingPanel", "SANDING", inGame.transform, () => cc.DoneSanding(), out var doneSand, out var sandBar);
        sanding.AddComponent<SandingPanel>();
        var painting = BuildCoveragePanel("PaintingPanel", "PAINTING", inGame.transform, () => cc.DonePainting(), out var donePaint, out var paintBar);
        BuildColours(painting, job);
        var decal = BuildDecal(inGame.transform, () => cc.DoneDecal(), out var doneDecal);
        var wheeling = BuildWheels(inGame.transform, () => cc.DoneWheeling(), out var doneWheels);
        var spoiler = BuildSpoiler(inGame.transform, () => cc.SpoilerDown(), () => cc.SpoilerReset(), () => cc.DoneSpoiler());
        // The panels are switched off one by one as well as the parent, so showing InGamePanel
        // brings up the joystick without a module.
        foreach (var p in new[] { denting, sanding, painting, decal, wheeling, spoiler }) p.SetActive(false);
        inGame.SetActive(false);

        // ---- intro and outro ----
        var intro = Full("IntroPanel", root).gameObject;
        Full("Dim", intro.transform).gameObject.AddComponent<Image>(i => i.color = new Color(0.05f, 0.08f, 0.14f, 0.25f));
        var introCard = Picture("Card", intro.transform, Of(UiArt.Panel), Bottom, new Vector2(0, 420), new Vector2(940, 700), Cream, raycast: true);
        var (face, eyes, mouth) = Portrait(introCard.transform, new Vector2(0, 350));
        Label("Say", introCard.transform, IntroLine(job), 48, Centre, new Vector2(0, 100), new Vector2(860, 160), Navy, outline: false);
        var list = Group("Jobs", introCard.transform, Centre, new Vector2(0, -60), new Vector2(820, 120));
        // The pitch is 115 here; seven icons take 6 x 115 + 100 = 790 and still fit the 820-wide
        // group.
        for (int i = 0; i < steps.Length; i++)
            Picture($"Job{i}", list, SimulationIcons.Module(steps[i]), Centre, new Vector2((i - (steps.Length - 1) / 2f) * 115f, 0), new Vector2(100));
        Candy("Go", introCard.transform, UiArt.ButtonGreen, "LET'S GO!", Centre, new Vector2(0, -240), new Vector2(560, 160), () => cc.IntroBtt(), 64);

        var outro = Full("OutroPanel", root).gameObject;
        var outroCard = Picture("Card", outro.transform, Of(UiArt.Panel), Bottom, new Vector2(0, 380), new Vector2(940, 620), Cream, raycast: true);
        var holder = Group("Buttons", outroCard.transform, Centre, new Vector2(0, -190), new Vector2(600, 180));
        Candy("Next", holder, UiArt.ButtonGreen, "AWESOME!", Centre, Vector2.Zero, new Vector2(560, 170), () => cc.OutroBtt(), 64);
        var (faceO, eyesO, mouthO) = Portrait(outroCard.transform, new Vector2(0, 310));
        Label("Say", outroCard.transform, "Wow, it looks brand new!\nThank you so much!", 50, Centre, new Vector2(0, 50), new Vector2(860, 160), Navy, outline: false);
        var emoji = Picture("Emoji", outroCard.transform, SimulationIcons.Emoji(EmojiKind.Love), Centre, new Vector2(230, 400), new Vector2(190)).gameObject;
        emoji.AddComponent<CheerPopEffect>();
        emoji.SetActive(false);
        outro.SetActive(false);

        // ---- pop-ups and hints ----
        var particles = Group("ParticlesPop", root, Centre, new Vector2(0, 420), new Vector2(10, 10)).gameObject;
        // One confetti effect is made and shared by the five words.
        var confetti = Confetti.Make(null, new Vector3(0, 1.8f, 0));
        foreach (var (word, hex) in new[] { ("NICE!", "#62D255"), ("GREAT!", "#43B0F1"), ("COOL!", "#FF8A4C"), ("AWESOME!", "#F2C230"), ("PERFECT!", "#FF5C8A") })
        {
            var pop = Group(word, particles.transform, Centre, Vector2.Zero, new Vector2(700, 200));
            var rays = Picture("Rays", pop, Of(UiArt.Rays), Centre, Vector2.Zero, new Vector2(420), Color.Hex(hex).WithAlpha(0.8f));
            var text = Label("Word", pop, word, 110, Centre, Vector2.Zero, new Vector2(700, 200), Color.Hex(hex));
            pop.gameObject.AddComponent<CheerPopEffect>(e => { e.graphics = new Graphic[] { rays, text }; e.confetti = confetti; });
            // Each pop-up waits switched off under an active holder, so turning on one child is
            // enough to show it.
            pop.gameObject.SetActive(false);
        }
        var emojis = Group("EmojiPop", root, Centre, new Vector2(300, 250), new Vector2(10, 10)).gameObject;
        foreach (var kind in new[] { EmojiKind.Love, EmojiKind.Wow })
        {
            var e = Picture(kind.ToString(), emojis.transform, SimulationIcons.Emoji(kind), Centre, Vector2.Zero, new Vector2(220));
            e.gameObject.AddComponent<CheerPopEffect>(p => p.graphics = new Graphic[] { e });
            e.gameObject.SetActive(false);
        }
        BuildHints(root);

        // From here the callbacks made above have a controller to call. The controller is added
        // after the panels because it takes references to them.
        cc = canvas.gameObject.AddComponent<CanvasController>(c =>
        {
            c.StartPanel = start; c.InGamePanel = inGame; c.IntroPanel = intro; c.OutroPanel = outro;
            c.DentingPanel = denting; c.SandingPanel = sanding; c.PaintingPanel = painting; c.DecalPanel = decal;
            c.WheelingPanel = wheeling; c.SpoilerPanel = spoiler; c.JoystickPanel = joystickPanel;
            c.DoneDentingBtt = doneDent; c.DoneSandingBtt = doneSand; c.DonePaintingBtt = donePaint; c.DoneDecalBtt = doneDecal;
            c.StartWheelingBtt = doneWheels;
            c.Emoji = emoji;
            c.SandingFill = sandBar; c.PaintingFill = paintBar;
            c.CarOwnerImg = face; c.CarOwnerEyesImg = eyes; c.CarOwnerMouthImg = mouth;
            c.CarOwnerImgOutro = faceO; c.CarOwnerEyesImgOutro = eyesO; c.CarOwnerMouthImgOutro = mouthO;
            c.variableJoystick = joystick;
            c.SoundManagerSimulation = sound;
            c.currentIDMap = job.Map;
        });
        GarageIdle.Game.Screens.DesktopKeys.BindSimulation(root, joyBase.gameObject);
        return new Built(cc, particles, emojis);
    }

    /// <summary>
    /// Type index 0 gets the greeting of a first visit; higher ones are met as a returning owner.
    /// </summary>
    private static string IntroLine(CarJob job) => job.TypeIndex == 0
        ? "Hi there! My car needs some love.\nCan you fix it up for me?"
        : "Hello again! Time for an upgrade.\nMake it shine, please!";

    private static (Image face, Image eyes, Image mouth) Portrait(Transform parent, Vector2 at)
    {
        Picture("Rim", parent, SimulationIcons.Disc, Centre, at, new Vector2(316), UiColors.Navy);
        var frame = Picture("Portrait", parent, SimulationIcons.Disc, Centre, at, new Vector2(296), Color.Hex("#BDE3F7"));
        Image Layer(string name) => Picture(name, frame.transform, null, Centre, Vector2.Zero, new Vector2(256));
        // The tuple is evaluated left to right, so the face is made first and the eyes and mouth
        // lie over it. The three share one size and place and have no sprite yet.
        return (Layer("Face"), Layer("Eyes"), Layer("Mouth"));
    }

    /// <summary>
    /// Gives back the button already hidden; whoever wants it clickable has to activate it.
    /// </summary>
    private static GameObject Done(Transform parent, Action onClick) =>
        Candy("Done", parent, UiArt.ButtonGreen, "DONE", Bottom, DonePos, DoneSize, onClick).gameObject.Also(g => g.SetActive(false));

    private static T Also<T>(this T value, Action<T> act) { act(value); return value; }

    private static GameObject BuildDenting(Transform parent, Action done, out GameObject doneBtt)
    {
        var panel = Full("DentingPanel", parent).gameObject;
        // The image is invisible but still catches touches, which the TouchField needs. It fills
        // the panel and is made before the Done button, so that the button lies on top and gets
        // its own clicks.
        var field = Full("TouchField", panel.transform);
        field.gameObject.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0));
        field.gameObject.AddComponent<TouchField>();
        var title = Label("Title", panel.transform, "SWIPE UP TO PULL\nTHE DENT OUT", 56, Top, new Vector2(0, -260), new Vector2(900, 160));
        doneBtt = Done(panel.transform, done);
        panel.AddComponent<DentingPanel>(d => d.title = title.gameObject);
        return panel;
    }

    private static GameObject BuildCoveragePanel(string name, string title, Transform parent, Action done, out GameObject doneBtt, out CoverageBar bar)
    {
        var panel = Full(name, parent).gameObject;
        var group = Group("Bar", panel.transform, Top, new Vector2(0, -230), new Vector2(760, 90));
        var back = Picture("Back", group, Of(UiArt.RoundWhite), Centre, Vector2.Zero, new Vector2(760, 90), UiColors.NavyDeep.WithAlpha(0.9f));
        // The text is a sibling after the track and the fill is the track's child, so the number
        // is drawn over the fill although it is made earlier.
        var text = Label("Percent", group, "0%", 50, Centre, new Vector2(0, 2), new Vector2(740, 90));
        var fill = Picture("Fill", back.transform, Of(UiArt.RoundWhite), Centre, Vector2.Zero, new Vector2(740, 72), UiColors.Green);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0f;
        Label("Title", panel.transform, title, 46, Top, new Vector2(0, -300), new Vector2(600, 60), Color.white);
        bar = group.gameObject.AddComponent<CoverageBar>(b => { b.fill = fill; b.text = text; });
        doneBtt = Done(panel.transform, done);
        // Moves Done from its usual place at the bottom centre to the right of the joystick. The
        // stick ends at x = 190 and the button, 280 wide around 375, begins at 235 and ends at
        // 515, inside the canvas edge at 540.
        var d = (RectTransform)doneBtt.transform;
        d.anchoredPosition = new Vector2(375, 440);
        d.sizeDelta = new Vector2(280, 136);
        return panel;
    }

    private static void BuildColours(GameObject panel, CarJob job)
    {
        // The component is added first because its moveColorPanelY is needed to place the chooser,
        // which starts that far below a height of 125.
        var pp = panel.AddComponent<PaintingPanel>();
        var chooser = Picture("ChangeColorPanel", panel.transform, Of(UiArt.Panel), Bottom, new Vector2(0, 125 - pp.moveColorPanelY), new Vector2(1020, 230), Cream, raycast: true);
        Label("Pick", chooser.transform, "PICK A COLOUR", 40, Top, new Vector2(0, -24), new Vector2(600, 60), Navy, outline: false);
        int n = job.Colors.Length;
        for (int i = 0; i < n; i++)
        {
            // Buttons sit 160 apart and are centred: four colours give -240, -80, 80, 240. Six
            // take 940 of the 1020-wide panel; a seventh would need 1100.
            float x = (i - (n - 1) / 2f) * 160f;
            var b = UIFactory.CreateButton($"Colour{i}", chooser.transform, new Vector2(140), null, null, SimulationIcons.Swatch, Color.Hex(job.Colors[i]));
            Place(b.image!.rectTransform, Centre, new Vector2(x, -20), new Vector2(140));
            var ring = Picture("Selected", b.transform, SimulationIcons.Ring, Centre, Vector2.Zero, new Vector2(170));
            ring.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = BoxHighlight);
            ring.gameObject.SetActive(false);
            b.interactable = false;
            // This initialiser reads the loop variable, so it has to run inside AddComponent; run
            // later, it would see i equal to n and index past the colours.
            var cb = b.gameObject.AddComponent<ColorBtt>(c => c.ColorCode = Color.Hex(job.Colors[i]));
            b.onClick.AddListener(cb.ChangeColor);
            pp.ListColor.Add(cb);
        }
        // The button is parked 440 to the left of its place at -380. At -820 and 170 wide it ends
        // at -735, beyond the canvas edge at -540.
        var change = Round("ChangeColorBtt", panel.transform, SimulationIcons.Brush, UiArt.ButtonSky, Bottom, new Vector2(-380 - 440, 440), 170, pp.ChangeColorBttOnclick);
        change.interactable = false;
        pp.ChangeColorPanel = chooser.gameObject;
        pp.ChangeColorBtt = change.gameObject;
        // ListColor is filled by now, so the group gets the finished buttons; the other choosers
        // pass a parent instead, since their buttons come from a template later.
        panel.AddComponent<GroupButtonContoller>(g => g.GroupObject = pp.ListColor.Select(c => c.transform).ToList());
    }

    /// <summary>
    /// Describes one button of the sticker, wheel and spoiler choosers. The common parts are the
    /// same for the three, and the switch then wires the picture and the click by component type;
    /// another T would compile but get neither.
    /// </summary>
    private static Template ChoiceButton<T>(string name, float size, Sprite background) where T : Component, new() => new(name, go =>
    {
        go.layer = 5;
        ((RectTransform)go.transform).sizeDelta = new Vector2(size);
        var bg = go.AddComponent<Image>(i => i.sprite = background);
        var pic = Picture("Pic", go.transform, null, Centre, Vector2.Zero, new Vector2(size * 0.7f));
        var hl = Picture("Highlight", go.transform, SimulationIcons.Ring, Centre, Vector2.Zero, new Vector2(size * 1.08f), UiColors.Gold);
        hl.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = BoxHighlight);
        hl.gameObject.SetActive(false);
        var button = go.AddComponent<Button>(b => b.targetGraphic = bg);
        var c = go.AddComponent<T>();
        switch (c)
        {
            case DecalBtt d: d.DecalImg = pic; d.actveObj = hl.gameObject; button.onClick.AddListener(d.ChangeDecal); break;
            // Wheel and spoiler buttons get two backgrounds, for chosen and not chosen, and their
            // highlight is left active at alpha 0. A sticker button is handed its highlight
            // switched off instead.
            case WheelsBtt w:
                w.WheelImg = pic; w.SelectedImg = ChoiceBack(true); w.NotSelectImg = ChoiceBack(false);
                hl.gameObject.SetActive(true); hl.color = new Color(1, 1, 1, 0);
                button.onClick.AddListener(w.ChangeWheel);
                break;
            case SpoilerBtt s:
                s.SpoilerImg = pic; s.SelectedImg = ChoiceBack(true); s.NotSelectImg = ChoiceBack(false);
                hl.gameObject.SetActive(true); hl.color = new Color(1, 1, 1, 0);
                button.onClick.AddListener(s.ChangeSpoiler);
                break;
        }
    });

    private static readonly Dictionary<bool, Sprite> Backs = new();

    /// <summary>A chooser button's background at its native size: cream, or gold when chosen.</summary>
    public static Sprite ChoiceBack(bool chosen)
    {
        lock (Backs)
        {
            // At most two sprites are drawn, one per state, and the lock keeps simultaneous
            // callers from drawing the same one twice.
            if (Backs.TryGetValue(chosen, out var s)) return s;
            var c = new PixelCanvas(180, 180).Clear(Color.clear);
            // The shadow sits 6 pixels off the rim drawn over it and so shows along one edge; the
            // rim in turn shows around the smaller face.
            c.FillRoundedRect(4, 8, 172, 168, 34, new Color(0, 0, 0, 0.2f));
            c.FillRoundedRect(4, 2, 172, 168, 34, chosen ? UiColors.Gold : Color.Hex("#FFFFFF"));
            c.FillRoundedRect(12, 10, 156, 150, 28, chosen ? Color.Hex("#FFE9A8") : UiColors.Cream);
            s = Sprite.Create(c.Done());
            s.name = chosen ? "choice_on" : "choice_off";
            return Backs[chosen] = s;
        }
    }

    private static RectTransform Chooser(Transform panel, string name, float slide, string title, out RectTransform group)
    {
        // The slide is how far the chooser has to rise to rest at 150. A slide of 800 starts it at
        // -650, where its height of 300 leaves it out of view.
        var chooser = Picture(name, panel, Of(UiArt.Panel), Bottom, new Vector2(0, 150 - slide), new Vector2(1020, 300), Cream, raycast: true).rectTransform;
        Label("Title", chooser, title, 40, Top, new Vector2(0, -24), new Vector2(700, 60), Navy, outline: false);
        group = Group("Group", chooser, Centre, new Vector2(0, -20), new Vector2(980, 200));
        // With 24 between buttons of 170, five take 946 of the 980 width; a sixth would overflow.
        group.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.spacing = 24f; h.childAlignment = TextAnchor.MiddleCenter; h.childForceExpandWidth = false; h.childForceExpandHeight = false; });
        return chooser;
    }

    private static GameObject BuildDecal(Transform parent, Action done, out GameObject doneBtt)
    {
        var panel = Full("DecalPanel", parent).gameObject;
        var field = Full("TouchField", panel.transform);
        field.gameObject.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0));
        field.gameObject.AddComponent<TouchField>();
        // The turning field starts switched off, so touches go past it until something activates
        // it.
        field.gameObject.SetActive(false);
        Label("Title", panel.transform, "DRAG TO TURN • HOLD ON THE CAR TO STICK", 42, Top, new Vector2(0, -230), new Vector2(1000, 70));
        // Captured by the turn button's lambda and filled in further down, in the same way as cc
        // in Build.
        DecalPanelController ctl = null!;
        var turn = Round("Turn360", panel.transform, SimulationIcons.Turn360, UiArt.ButtonSky, Bottom, new Vector2(-400, 520), 160, () => ctl.RotateCarClick());
        turn.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = Pulse360);
        var chooser = Chooser(panel.transform, "ChangeDecalPanel", 800, "PICK A STICKER", out var group);
        doneBtt = Candy("Done", panel.transform, UiArt.ButtonGreen, "DONE", Bottom, new Vector2(360, 520), new Vector2(300, 140), done).gameObject;
        // Last, so it draws over the rest and the panel's children keep their places. The aim that follows the pointer over the car: a disc that fills while held, the sticker to come on it.
        var aim = Group("Aim", panel.transform, Centre, Vector2.Zero, new Vector2(230, 230));
        var ring = Picture("Ring", aim, Of(UiArt.RoundWhite), Centre, Vector2.Zero, new Vector2(230));
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0f;
        var ghost = Picture("Sticker", aim, null, Centre, Vector2.Zero, new Vector2(170));
        var aimText = Label("Text", aim, "HOLD TO STICK", 40, Centre, new Vector2(0, -150), new Vector2(500, 60));
        aim.gameObject.SetActive(false);
        doneBtt.SetActive(false);
        // A lambda cannot capture an out parameter, so the button is copied to a local for the
        // initialiser below.
        var select = doneBtt;
        ctl = panel.AddComponent<DecalPanelController>(d =>
        {
            d.group = group.gameObject; d.PrefabBtt = ChoiceButton<DecalBtt>("DecalBtt", 170, ChoiceBack(false));
            d.ChangeDecalPanel = chooser.gameObject; d.SelectBtt = select;
        });
        panel.AddComponent<GroupButtonContoller>(g => g.parentGroup = group);
        panel.AddComponent<DecalAim>(a => { a.area = (RectTransform)panel.transform; a.aim = aim; a.ghost = ghost; a.ring = ring; a.label = aimText; });
        return panel;
    }

    private static GameObject BuildWheels(Transform parent, Action done, out GameObject doneBtt)
    {
        var panel = Full("WheelingPanel", parent).gameObject;
        Label("Title", panel.transform, "NEW WHEELS!", 56, Top, new Vector2(0, -240), new Vector2(900, 80));
        // The slide is longer than the other choosers' 800 and starts this one at 150 - 1005 =
        // -855.
        var chooser = Chooser(panel.transform, "ChangeWheelPanel", 1005, "PICK A WHEEL SET", out var group);
        doneBtt = Candy("Done", panel.transform, UiArt.ButtonGreen, "DONE", Bottom, new Vector2(0, 520), DoneSize, done).gameObject;
        doneBtt.SetActive(false);
        var select = doneBtt;
        panel.AddComponent<WheelPanelController>(w =>
        {
            w.group = group.gameObject; w.PrefabBtt = ChoiceButton<WheelsBtt>("WheelBtt", 170, ChoiceBack(false));
            w.ChangeWheelPanel = chooser.gameObject; w.SelectBtt = select;
        });
        panel.AddComponent<GroupButtonContoller>(g => g.parentGroup = group);
        return panel;
    }

    private static GameObject BuildSpoiler(Transform parent, Action drop, Action retry, Action done)
    {
        var panel = Full("SpoilerPanel", parent).gameObject;
        // The whole panel is one drop button. Its image is invisible, and the transition is off so
        // that a press does not tint it into view. The chooser and the end buttons are children
        // and so take their touches first.
        var tap = panel.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0));
        panel.AddComponent<Button>(b => { b.targetGraphic = tap; b.transition = Selectable.Transition.None; b.onClick.AddListener(drop); });

        var bar = Group("Bar", panel.transform, Top, new Vector2(0, -250), new Vector2(800, 150)).gameObject;
        var track = Picture("Track", bar.transform, Of(UiArt.RoundWhite), Centre, new Vector2(0, -20), new Vector2(760, 60), UiColors.NavyDeep.WithAlpha(0.9f));
        // The green zone is exactly the reach within which a drop seats the spoiler on the centre line.
        float sweet = 2f * 360f * SimulationScenes.SpoilerSnap / SimulationScenes.SpoilerSweep;
        // The marker's 360 each way stands for the spoiler's sweep of 0.6, so the snap of 0.15 is
        // 90 to each side and the zone 180 wide. The 360 has to match the key positions in
        // MakeBar.
        Picture("Sweet", track.transform, Of(UiArt.RoundWhite), Centre, Vector2.Zero, new Vector2(sweet, 48), UiColors.Green);
        var marker = Picture("Marker", bar.transform, Of(UiArt.RoundWhite), Centre, new Vector2(0, -20), new Vector2(36, 96), UiColors.Gold);
        Label("Tap", bar.transform, "TAP TO DROP IT!", 48, Centre, new Vector2(0, 50), new Vector2(800, 70));
        // The clips find the marker by its name under this object, so renaming Marker or moving it
        // elsewhere stops it.
        bar.AddComponent<Animator>(a => a.runtimeAnimatorController = BarMotion);
        _ = marker;
        bar.SetActive(false);

        var chooser = Chooser(panel.transform, "ChangeSpoilerPanel", 800, "PICK A SPOILER", out var group);
        SpoilerPanel sp = null!;
        // Parked 440 left of its place at -330: at -770 and 280 wide it ends at -630, off the
        // canvas, and it cannot be pressed yet.
        var back = Candy("Back", panel.transform, UiArt.ButtonSky, "BACK", Bottom, new Vector2(-330 - 440, 520), new Vector2(280, 130), () => sp.ChangeSpoilerBttOnclick(), 48);
        back.interactable = false;
        var end = Group("EndGroup", panel.transform, Bottom, new Vector2(0, 330), new Vector2(900, 160)).gameObject;
        Candy("Retry", end.transform, UiArt.ButtonCoral, "RETRY", Centre, new Vector2(-220, 0), new Vector2(360, 150), retry);
        Candy("Done", end.transform, UiArt.ButtonGreen, "DONE", Centre, new Vector2(220, 0), new Vector2(360, 150), done);
        Label("Verdict", end.transform, "", 54, Centre, new Vector2(0, 140), new Vector2(900, 80));
        end.SetActive(false);
        sp = panel.AddComponent<SpoilerPanel>(s =>
        {
            s.group = group.gameObject; s.PrefabBtt = ChoiceButton<SpoilerBtt>("SpoilerBtt", 170, ChoiceBack(false));
            s.ChangeSpoilerPanel = chooser.gameObject; s.BackBtt = back.gameObject; s.bar = bar; s.EndGroupBtt = end;
        });
        return panel;
    }

    private static AnimatorController? _bar;

    /// <summary>The timing bar's marker sweeps in step with the hovering spoiler ("SpoilerBarRun") or rests ("SpoilerBaridle").</summary>
    private static AnimatorController BarMotion => _bar ??= MakeBar();

    private static AnimatorController MakeBar()
    {
        var c = new AnimatorController("SpoilerBar") { defaultState = "SpoilerBaridle" };
        float p = SimulationScenes.SpoilerPeriod;
        // Period, easing and starting side are those of the SpoilerRun clip, so the marker keeps
        // pace with the spoiler if both states are started together.
        c.AddState("SpoilerBarRun", new AnimationClip("SpoilerBarRun", loop: true)
            .Position("Marker", (0f, new Vector3(-360, -20, 0)), (p / 2, new Vector3(360, -20, 0)), (p, new Vector3(-360, -20, 0))).WithEase(Ease.InOutSine));
        // A single key rests the marker in the middle; the y of -20 repeats the height it was
        // built at.
        c.AddState("SpoilerBaridle", new AnimationClip("SpoilerBaridle").Position("Marker", (0f, new Vector3(0, -20, 0))));
        return c;
    }

    private static void BuildHints(Transform root)
    {
        var go = new GameObject("SimulationTutorialManager", root, RectTransform.Factory);
        // The text sits under the hand, or above it where the hand points at the joystick, so it never lies over
        // the stick; its box is tall enough for two lines.
        GameObject Hint(string name, string text, Vector2 at, Vector3 bob, float textY = -150f)
        {
            var h = Group(name, go.transform, Centre, at, new Vector2(700, 400)).gameObject;
            Label("Text", h.transform, text, 50, Centre, new Vector2(0, textY), new Vector2(900, 150));
            var hand = Picture("Hand", h.transform, SimulationIcons.Hand, Centre, new Vector2(0, 20), new Vector2(200));
            hand.gameObject.AddComponent<HintBob>(b => b.offset = bob);
            return h;
        }
        var dent = Hint("Denting", "Swipe up to pull it out!", new Vector2(0, -120), new Vector3(0, 160, 0));
        var sand = Hint("Sanding", "Hold the stick and move\nto sand the whole car!", new Vector2(0, -380), new Vector3(90, 0, 0), textY: 215f);
        var decal = Hint("Decal", "Drag to turn the car", new Vector2(0, 0), new Vector3(220, 0, 0));
        var anim = new AnimatorController("TutorialDecal") { defaultState = "Tutorial_Decal_Active360" };
        // SimulationTutorialManager plays this state by name. The clips change scale alone, while
        // HintBob is given an offset, so the two do not fight over the hand.
        anim.AddState("Tutorial_Decal_Active360", new AnimationClip("Tutorial_Decal_Active360", loop: true)
            .Scale("Hand", (0f, new Vector3(1f)), (0.5f, new Vector3(0.9f)), (1f, new Vector3(1f))));
        anim.AddState("Tutorial_Decal_MoveDecal", new AnimationClip("Tutorial_Decal_MoveDecal", loop: true)
            .Scale("Hand", (0f, new Vector3(1f)), (0.3f, new Vector3(0.8f)), (0.6f, new Vector3(1f))));
        decal.AddComponent<Animator>(a => a.runtimeAnimatorController = anim);
        var spoiler = Hint("Spoiler", "Tap when it is over the middle!", new Vector2(0, 250), new Vector3(0, 40, 0));
        // The hints are left active here; the manager's Start switches them off.
        go.AddComponent<SimulationTutorialManager>(t => { t.Denting = dent; t.Sanding = sand; t.Decal = decal; t.Spoiler = spoiler; });
    }
}

/// <summary>The work-list strip: done modules go green, the one under way lights up.</summary>
public sealed class WorkListStrip : Component
{
    public Image[] chips = Array.Empty<Image>();
    /// <summary>
    /// Waiting repeats the colour the chips are built with, so a chip not yet reached looks the
    /// same before and after the first Update.
    /// </summary>
    private static readonly Color Waiting = Color.Hex("#2F5A8A"), Current = UiColors.Gold, Finished = UiColors.Green;

    protected override void Update()
    {
        var cc = CanvasController.instance;
        // Without a controller the chips keep their last colours.
        if (cc == null) return;
        // stepType is read as the number of modules begun. With 2 of 4, chip 0 is finished, chip 1
        // current and the rest waiting; with 0 they are all waiting; once the outro shows, every
        // chip is finished.
        int started = cc.stepType;
        bool ended = cc.OutroPanel.activeSelf;
        for (int i = 0; i < chips.Length; i++)
        {
            var c = ended || i < started - 1 ? Finished : i == started - 1 ? Current : Waiting;
            chips[i].color = c;
            // Enlarged, the 110-wide chip is 126.5 across, still inside the pitch of 130.
            chips[i].transform.localScale = new Vector3(i == started - 1 && !ended ? 1.15f : 1f);
        }
    }
}
