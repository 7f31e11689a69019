/*
 * Runs a simulation scene as a chain of start and done methods. IntroBtt calls CheckListWorkToDo,
 * which starts the module named by the list entry at indexwork; the panel's done button ends that
 * module and calls CheckListWorkToDo again, until entry 6 opens the outro. OutroBtt then leads
 * through DriveOff to Finish, which writes the result to the save and loads the garage. The
 * modules share the car, turntable and tool rig reached through gameManager, so nothing here may
 * run before Start has set it. Camera moves go through MoveCam, where a newer move replaces the
 * one still running.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// The flow of a simulation scene: the intro with the car's owner, the modules of the car's work list one after
/// another (dents, sanding, painting, decals, wheels, spoiler), the outro, and the finish that records the result
/// and returns to the garage.
/// </summary>
public sealed class CanvasController : Component, ISingleInstance
{
    public const string GarageScene = "Game";

    public static CanvasController? instance => SingleInstance.Find<CanvasController>();

    /// <summary>
    /// Declared non-null without a check: a panel or button left unassigned throws at its first
    /// use, not when the scene loads.
    /// </summary>
    public GameObject StartPanel = null!, InGamePanel = null!, IntroPanel = null!, OutroPanel = null!;
    public GameObject DentingPanel = null!, SandingPanel = null!, PaintingPanel = null!, DecalPanel = null!;
    public GameObject WheelingPanel = null!, SpoilerPanel = null!, JoystickPanel = null!;
    public GameObject DoneDentingBtt = null!, DoneSandingBtt = null!, DonePaintingBtt = null!, DoneDecalBtt = null!, StartWheelingBtt = null!;
    public GameObject? StartPaintingBtt, StartSandingBtt;
    /// <summary>The owner's reaction shown at the outro.</summary>
    public GameObject Emoji = null!;
    public CoverageBar? SandingFill, PaintingFill;
    public Image CarOwnerImg = null!, CarOwnerEyesImg = null!, CarOwnerMouthImg = null!;
    public Image CarOwnerImgOutro = null!, CarOwnerEyesImgOutro = null!, CarOwnerMouthImgOutro = null!;
    public Joystick variableJoystick = null!;
    public SimulationSoundManager SoundManagerSimulation = null!;
    /// <summary>
    /// The map the simulated car belongs to. It can differ from the saved current map until Finish
    /// writes it there.
    /// </summary>
    public int currentIDMap;

    public GameManagerSimulation gameManager = null!;
    public PaintingPanel paintingPanelSc = null!;

    /// <summary>
    /// Place of the next entry to run, not of the running one: CheckListWorkToDo moves it on as
    /// soon as a module has started. With the list 0, 2, 6 it is already 1 while denting is on
    /// screen.
    /// </summary>
    public int indexwork;
    /// <summary>
    /// Counts the modules started in this scene. A module's done event sends the same number as its
    /// start event, because only SendEventModuleStart raises it.
    /// </summary>
    public int stepType;
    /// <summary>
    /// DriveOff turns the wheel set at indexWheel, and Finish saves indexSpoiler for a car that has
    /// a spoiler.
    /// </summary>
    public int indexWheel, indexSpoiler, indexColor;
    public int randomEmoji;
    /// <summary>
    /// Starts locked, so SpoilerDown ignores taps until the property is set to false. SpoilerDown
    /// locks it again itself, which allows one drop per unlocking; SpoilerReset leaves the lock as
    /// it is.
    /// </summary>
    private bool isSpoilerDownIsLock = true;
    public bool IsSpoilerDownIsLock { get => isSpoilerDownIsLock; set => isSpoilerDownIsLock = value; }

    /// <summary>
    /// Read through gameManager on each use, so it fails before Start has run.
    /// </summary>
    private CarControllerSimulation Car => gameManager.carController;
    private Transform Turntable => gameManager.BaseAndCar.transform;
    private static Transform Cam => Camera.main!.transform;

    /// <summary>Moves the camera; a move still running from the module before gives way to it.</summary>
    private static Tween MoveCam(Vector3 to, float seconds)
    {
        Cam.KillTweens();
        return Cam.MoveTo(to, seconds);
    }

    protected override void Awake()
    {
        // A second controller takes its whole game object with it, not just this component.
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    protected override void Start()
    {
        // The manager must exist and hold its car by now: the portraits below are read from that
        // car straight away.
        gameManager = GameManagerSimulation.instance!;
        paintingPanelSc = PaintingPanel.GetComponent<PaintingPanel>()!;
        var car = gameManager.carController;
        Portrait(CarOwnerImg, car.CarOwnerSpr); Portrait(CarOwnerEyesImg, car.CarOwnerEyesSpr); Portrait(CarOwnerMouthImg, car.CarOwnerMouthSpr);
        Portrait(CarOwnerImgOutro, car.CarOwnerSpr); Portrait(CarOwnerEyesImgOutro, car.CarOwnerEyesSpr); Portrait(CarOwnerMouthImgOutro, car.CarOwnerMouthSpr);
        Runtime.Current.Input.multiTouchEnabled = false;
    }

    private static void Portrait(Image img, Sprite? sprite)
    {
        // The sprite goes in first because the native size is taken from it; the other order would
        // size the image for the previous picture.
        img.sprite = sprite;
        img.SetNativeSize();
    }

    private void PlayButton() => SoundManagerSimulation.PlayButton();

    // ---- progress block of the analytics events ----

    private static (int map, int level, int speed, int price, int slot) Progress()
    {
        // Uses the saved current map, not currentIDMap, so events sent before Finish report the
        // map the player is still on.
        int map = PlayerPrefsSave.currentMap;
        return (map, PlayerPrefsSave.Level, PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price), PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot));
    }

    public void SendEventModuleStart(int idmodule)
    {
        // Raised before sending, so the first module reports step 1.
        stepType++;
        var p = Progress();
        SendEventFirebase.SendEvent_action_module_start(p.map, p.level, p.speed, p.price, p.slot, PlayerPrefsSave.GetCurrentStationIDForEvent, idmodule, stepType);
    }

    public void SendEventModuleDone(int idmodule)
    {
        // Must be sent before CheckListWorkToDo: that call starts the next module and raises
        // stepType, and this event would then carry the next module's number.
        var p = Progress();
        SendEventFirebase.SendEvent_action_module_done(p.map, p.level, p.speed, p.price, p.slot, PlayerPrefsSave.GetCurrentStationIDForEvent, idmodule, stepType);
    }

    // ---- the work list ----

    /// <summary>Starts the module at the current place in the work list and moves on, staying on the last entry.</summary>
    public void CheckListWorkToDo()
    {
        var list = Car.ListWorkToDo;
        // An empty list or an index outside it starts nothing and leaves the index alone.
        if (indexwork < 0 || indexwork >= list.Count) return;
        // Entries 0 to 5 are the same numbers the modules send as their id in the analytics
        // events; 6 ends the work. Another number starts nothing, yet the index still moves on.
        switch (list[indexwork])
        {
            case 0: StartDenting(); break;
            case 1: StartSanding(); break;
            case 2: StartPainting(); break;
            case 3: StartDecal(); break;
            case 4: StartWheeling(); break;
            case 5: StartSpoiler(); break;
            case 6: EndSimulation(); break;
        }
        // For the list 0, 2, 6 the index goes 0, 1, 2 and stays at 2, so a further call opens the
        // outro again instead of running off the end.
        if (indexwork < list.Count - 1) indexwork++;
    }

    public void IntroBtt()
    {
        IntroPanel.SetActive(false);
        PlayButton();
        InGamePanel.SetActive(true);
        // The session's events go out before the first module's, so the report reads start, module 1, ….
        if (!PlayerPrefsSave.FirstAcceptAction)
        {
            // Sent once per save, as the flag set next is stored with the progress. The other
            // tutorial steps below use the same pattern with a flag of their own.
            SendEventFirebase.SendEvent_tutorial_step1();
            PlayerPrefsSave.FirstAcceptAction = true;
        }
        var p = Progress();
        SendEventFirebase.SendEvent_action_start(p.map, p.level, p.speed, p.price, p.slot, PlayerPrefsSave.GetCurrentStationIDForEvent);
        CheckListWorkToDo();
    }

    // ---- denting ----

    public void StartDenting()
    {
        Car.Particle.SetActive(false);
        JoystickPanel.SetActive(false);
        // A car without dent angles is simply turned to face 0 degrees.
        var angles = Car.ListRotateAngleToDent;
        Turntable.RotateTo(new Vector3(0, angles.Count > 0 ? angles[0] : 0f, 0), 0.5f);
        // The second leg waits for the first to complete. Started together, the second MoveCam
        // would kill the first and the camera would skip the approach. The first target is an
        // offset from the base position, the second an absolute point.
        MoveCam(gameManager.CamBasePos + new Vector3(0, 1, 1), 0.5f).OnComplete(() => MoveCam(new Vector3(0, 2, -5), 0.75f));
        DentingPanel.SetActive(true);
        gameManager.isDenting = true;
        SendEventModuleStart(0);
    }

    public void DoneDenting()
    {
        DentingPanel.SetActive(false);
        Turntable.RotateTo(Vector3.Zero, 0.5f);
        PlayButton();
        SendEventModuleDone(0);
        // Unlike the other modules, the next one waits here for the camera to be back. Starting it
        // at once would let its own MoveCam replace this move, whose completion hides the dented
        // body and brings the joystick back.
        MoveCam(gameManager.CamBasePos, 0.75f).OnComplete(() =>
        {
            Car.CarBodyDent?.SetActive(false);
            JoystickPanel.SetActive(true);
            CheckListWorkToDo();
        });
    }

    // ---- sanding ----

    public void StartSanding()
    {
        Car.Particle.SetActive(false);
        Car.CarBody.SetActive(true);
        var rig = gameManager.FixingCarTool;
        // Wakes whatever sits first under the tool rig, so the order of its children in the scene
        // matters.
        if (rig.transform.childCount > 0) rig.transform.GetChild(0).gameObject.SetActive(true);
        gameManager.isSanding = true;
        SandingPanel.SetActive(true);
        // White with zero alpha: the sanding layer begins fully transparent.
        Car.SandingPainable?.SetBaseColor(new Color(1, 1, 1, 0));
        randomEmoji = Rng.Range(0, 2);
        rig.CastRay(rig.SandingMachine);
        SendEventModuleStart(1);
    }

    public void DoneSanding()
    {
        PlayButton();
        gameManager.isSanding = false;
        gameManager.FixingCarTool.SandingMachine.SetActive(false);
        SandingPanel.SetActive(false);
        Car.CarBody.SetActive(false);
        SendEventModuleDone(1);
        // Starts the next module before returning, so the sanding tools and body have to be put
        // away above. The tutorial event below therefore follows the next module's start event.
        CheckListWorkToDo();
        if (!PlayerPrefsSave.FirstDoneSanding)
        {
            SendEventFirebase.SendEvent_tutorial_step3();
            PlayerPrefsSave.FirstDoneSanding = true;
        }
    }

    // ---- painting ----

    public void StartPainting()
    {
        Car.Particle.SetActive(false);
        Car.CarBodyPaint.SetActive(true);
        gameManager.FixingCarTool.PaintingMachine.SetActive(true);
        PaintingPanel.SetActive(true);
        // A body that was never shown has a blank layer already (and none made yet).
        if (gameManager.BaseAndCar.PaintingModel?.GetComponent<PaintableTexture>() is { texture: not null } layer) layer.SetBaseColor(new Color(1, 1, 1, 0));
        var panel = paintingPanelSc;
        // A relative slide, counted from where the panel stands now. The colour buttons are
        // enabled when it ends, not while they are still moving.
        panel.ChangeColorPanel.transform.MoveLocalBy(new Vector3(0, panel.moveColorPanelY, 0), 0.4f).SetEase(Ease.InSine)
            .OnComplete(() => { foreach (var b in panel.ListColor) b.SetInteractable(true); });
        HideChildren(gameManager.ParticlesPop);
        HideChildren(gameManager.EmojiPop);
        randomEmoji = Rng.Range(0, 2);
        SendEventModuleStart(2);
    }

    private static void HideChildren(GameObject parent)
    {
        // Switches off the direct children and leaves the parent active, so a single effect can be
        // shown later by waking its own object.
        for (int i = 0; i < parent.transform.childCount; i++) parent.transform.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Called every frame while the paint coverage is complete.</summary>
    public void ShowFinishPainting()
    {
        var btn = paintingPanelSc.ChangeColorBtt;
        btn.transform.MoveLocalBy(new Vector3(-440, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnStart(() => { if (btn.GetComponent<Button>() is { } b) b.interactable = true; });
        DonePaintingBtt.SetActive(true);
        if (!PlayerPrefsSave.First100Painting)
        {
            // The flag matters most here: this method is called repeatedly while the coverage is
            // complete, and the event must go out once.
            SendEventFirebase.SendEvent_tutorial_step5();
            PlayerPrefsSave.First100Painting = true;
        }
    }

    public void DonePainting()
    {
        PlayButton();
        gameManager.isPainting = false;
        gameManager.FixingCarTool.PaintingMachine.SetActive(false);
        // CarBodyPaint stays visible, unlike CarBody after sanding, because the decals, wheels,
        // spoiler and outro are all shown on it.
        PaintingPanel.SetActive(false);
        SendEventModuleDone(2);
        CheckListWorkToDo();
        if (!PlayerPrefsSave.FirstDonePainting)
        {
            SendEventFirebase.SendEvent_tutorial_step6();
            PlayerPrefsSave.FirstDonePainting = true;
        }
    }

    // ---- decals ----

    public void StartDecal()
    {
        Car.Particle.SetActive(false);
        // A work list without painting can arrive here with the painted body still hidden. The
        // wheels, the spoiler and the outro make the same check.
        if (!Car.CarBodyPaint.activeSelf) Car.CarBodyPaint.SetActive(true);
        DecalPanel.SetActive(true);
        if (InGamePanel.transform.childCount > 0) InGamePanel.transform.GetChild(0).gameObject.SetActive(false);
        var machine = gameManager.FixingCarTool.DecalMachine;
        if (machine.GetComponent<HitScreen>() is { } hit) hit.camera = Camera.main;
        var decal = DecalPanel.GetComponent<DecalPanelController>()!;
        // The tutorial begins only once the decal panel has finished sliding in.
        decal.ChangeDecalPanel.transform.MoveLocalBy(new Vector3(0, decal.moveY, 0), 0.5f).OnComplete(decal.StartTutorial360);
        SendEventModuleStart(3);
    }

    public void DoneDecal()
    {
        PlayButton();
        gameManager.isDecal = false;
        DecalPanel.SetActive(false);
        gameManager.FixingCarTool.DecalMachine.SetActive(false);
        SendEventModuleDone(3);
        CheckListWorkToDo();
        Car.Particle.SetActive(true);
    }

    // ---- wheels ----

    /// <summary>The turntable's turn while wheels are chosen.</summary>
    public const float WheelViewYaw = -35f;
    /// <summary>
    /// Absolute camera points, not offsets from CamBasePos. Each is paired with a turntable angle,
    /// this one with WheelViewYaw and the next with 180 degrees, so change point and angle
    /// together.
    /// </summary>
    public static readonly Vector3 WheelViewCamera = new(-0.6f, 1.9f, -6.4f);
    public static readonly Vector3 SpoilerViewCamera = new(0f, 3.4f, -5.6f);

    public void StartWheeling()
    {
        Car.Particle.SetActive(false);
        if (!Car.CarBodyPaint.activeSelf) Car.CarBodyPaint.SetActive(true);
        WheelingPanel.SetActive(true);
        var wheels = WheelingPanel.GetComponent<WheelPanelController>()!;
        wheels.ChangeWheelPanel.transform.MoveLocalBy(new Vector3(0, 1005, 0), 0.5f);
        // Turned to a three-quarter view, so the wheels being chosen face the camera instead of hiding under the nose.
        Turntable.RotateTo(new Vector3(0, WheelViewYaw, 0), 0.5f);
        MoveCam(WheelViewCamera, 0.5f);
        SendEventModuleStart(4);
    }

    public void DoneWheeling()
    {
        PlayButton();
        WheelingPanel.SetActive(false);
        StartWheelingBtt.SetActive(false);
        // Nobody waits for this return: the next module starts at once, and its MoveCam takes over
        // if the camera is still on its way. The turntable keeps its wheel angle until a later
        // step turns it.
        MoveCam(gameManager.CamBasePos, 1f);
        Car.Particle.SetActive(true);
        SendEventModuleDone(4);
        CheckListWorkToDo();
        if (!PlayerPrefsSave.FirstDoneWheeling)
        {
            SendEventFirebase.SendEvent_tutorial_step7(WheelingPanel.GetComponent<WheelPanelController>()!.CurIndex);
            PlayerPrefsSave.FirstDoneWheeling = true;
        }
    }

    // ---- spoiler ----

    public void StartSpoiler()
    {
        Car.Particle.SetActive(false);
        if (!Car.CarBodyPaint.activeSelf) Car.CarBodyPaint.SetActive(true);
        SpoilerPanel.SetActive(true);
        var panel = SpoilerPanel.GetComponent<SpoilerPanel>()!;
        panel.ChangeSpoilerPanel.transform.MoveLocalBy(new Vector3(0, panel.moveSpoilerPanelByY, 0), 0.5f);
        // From behind and above, square to the rear, so the sweep, the landing pad and the centre line all show.
        Turntable.RotateTo(new Vector3(0, 180, 0), 1f).OnComplete(() => MoveCam(SpoilerViewCamera, 0.5f));
        SendEventModuleStart(5);
    }

    /// <summary>Drops the hovering spoiler onto the car (a tap on the spoiler panel).</summary>
    public void SpoilerDown()
    {
        if (isSpoilerDownIsLock) return;
        isSpoilerDownIsLock = true;
        var panel = SpoilerPanel.GetComponent<SpoilerPanel>()!;
        panel.bar.SetActive(false);
        if (panel.bar.GetComponent<Animator>() is { } barAnim) barAnim.speed = 0f;
        bool seated = false;
        // On a car without a spoiler nothing drops and seated stays false.
        if (Car.CarSpoiler is { } holder)
        {
            // Switched off, not just paused: a running animator would keep writing the position it
            // animates and fight the two moves below. SpoilerReset switches it on again.
            if (holder.GetComponent<Animator>() is { } anim) { anim.speed = 0f; anim.enabled = false; }
            // Read after the animator has stopped, so x is where the spoiler hovered at the tap.
            // SpoilerLanding turns it into the resting place: a result of 0 counts as seated,
            // while 0.3 would slide the spoiler to 0.3 and give the off-centre verdict.
            float x = holder.transform.localPosition.X, land = SimulationScenes.SpoilerLanding(x);
            seated = land == 0f;
            holder.transform.MoveY(0f, 0.1f).SetEase(Ease.Linear);
            holder.transform.MoveLocalX(land, 0.1f).SetEase(Ease.Linear);
        }
        // The drop's verdict: a cheer for a seated spoiler, a nudge towards RETRY for one off to the side.
        if (panel.EndGroupBtt.transform.Find("Verdict")?.gameObject.GetComponent<Text>() is { } verdict)
        {
            verdict.text = seated ? "PERFECT FIT!" : "A BIT OFF CENTRE... RETRY?";
            verdict.color = seated ? UiColors.Green : UiColors.Gold;
        }
        if (seated) gameManager.ShowGoodJobEffect(4);
        if (panel.GetComponent<Image>() is { } tapArea) tapArea.raycastTarget = false;
        panel.EndGroupBtt.SetActive(true);
        var back = panel.BackBtt;
        back.transform.MoveLocalBy(new Vector3(-440, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            panel.ResetBackBttTranfrom();
            if (back.GetComponent<Button>() is { } b) b.interactable = true;
        });
        PlayButton();
        // The 0.1 second delay equals the length of the drop, so the car dips as the spoiler
        // lands.
        BounceCar(1f, 0.1f);
    }

    /// <summary>The car model drops a little and springs back to its place.</summary>
    private void BounceCar(float duration, float delay)
    {
        var model = Car.transform;
        // The resting height is taken now, before the delay. From a height of 0 the model jumps to
        // -0.1 and springs back to 0.
        float y = model.position.Y;
        // The drop happens first; only then does the car give under it.
        Tween.Delay(delay, () => model.MoveY(y, duration).From(y - 0.1f).SetEase(Ease.OutElastic)).SetLink(model.gameObject);
    }

    /// <summary>Tries again after a drop.</summary>
    public void SpoilerReset()
    {
        PlayButton();
        var panel = SpoilerPanel.GetComponent<SpoilerPanel>()!;
        // Off until the panel has slid back. The slide is relative, so a second tap during it
        // would push the panel twice as far.
        if (panel.BackBtt.GetComponent<Button>() is { } back) back.interactable = false;
        panel.EndGroupBtt.SetActive(false);
        panel.ChangeSpoilerPanel.transform.MoveLocalBy(new Vector3(0, panel.moveSpoilerPanelByY, 0), 0.5f).OnComplete(() =>
        {
            foreach (var b in panel.Buttons) b.SetInteractable(true);
            if (panel.BackBtt.GetComponent<Button>() is { } bb) bb.interactable = true;
        });
        if (Car.CarSpoiler?.GetComponent<Animator>() is { } anim)
        {
            // Undoes SpoilerDown's stop: the animator has to be enabled before it can play, and
            // its speed was left at 0.
            anim.enabled = true;
            anim.Play("SpoilerIdle");
            anim.speed = 1f;
        }
        if (panel.bar.GetComponent<Animator>() is { } barAnim) { barAnim.Play("SpoilerBaridle"); barAnim.speed = 1f; }
        panel.bar.SetActive(false);
    }

    public void DoneSpoiler()
    {
        PlayButton();
        // Put away with its done button, as every other module's panel is, so it cannot be finished twice.
        SpoilerPanel.SetActive(false);
        Car.Particle.SetActive(true);
        MoveCam(gameManager.CamBasePos, 1f);
        SendEventModuleDone(5);
        CheckListWorkToDo();
    }

    // ---- end ----

    public void EndSimulation()
    {
        if (!Car.CarBodyPaint.activeSelf) Car.CarBodyPaint.SetActive(true);
        PlayButton();
        // Shows the outro only; the result is not saved until Finish runs after the drive-off.
        InGamePanel.SetActive(false);
        OutroPanel.SetActive(true);
        StartPanel.SetActive(false);
    }

    /// <summary>The outro's button: the owner cheers, the car drives off, the result is saved and the garage opens.</summary>
    public void OutroBtt()
    {
        if (!PlayerPrefsSave.FirstNextAction)
        {
            SendEventFirebase.SendEvent_tutorial_step8();
            PlayerPrefsSave.FirstNextAction = true;
        }
        // A second tap would start another drive-off and run Finish twice, counting the car twice
        // and raising a reset station by two levels.
        if (OutroButton()?.GetComponent<Button>() is { } b) b.interactable = false;
        PlayButton();
        Emoji.SetActive(true);
        Car.Particle.SetActive(false);
        Turntable.RotateTo(Vector3.Zero, 0.5f);
        // Sinks over the same half second as the turn to zero, so the car stands straight when
        // DriveOff begins.
        Turntable.MoveY(-0.28f, 0.5f).OnComplete(DriveOff);
    }

    private GameObject? OutroButton()
    {
        var t = OutroPanel.transform;
        // Follows the first child three levels down from the outro panel, and gives null when a
        // level is empty. Reordering that hierarchy would make OutroBtt disable the wrong object,
        // or none.
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.childCount == 0) return null;
            t = t.GetChild(0);
        }
        return t.gameObject;
    }

    private void DriveOff()
    {
        var wheels = Car.ListWheels;
        // The unsigned comparison rejects both ends at once: -1 becomes 4294967295, which is past
        // any count. Without a valid set no wheels turn, but the car still drives off.
        if ((uint)indexWheel < (uint)wheels.Count)
        {
            var set = wheels[indexWheel].transform;
            // The full mode is needed for the spin: by the shortest way, -360 degrees is no turn
            // at all.
            for (int i = 0; i < set.childCount; i++) set.GetChild(i).RotateLocal(new Vector3(-360, 180, 0), 1f, RotateMode.Full);
        }
        Car.transform.MoveLocalX(10f, 1f).OnComplete(Finish);
    }

    /// <summary>Records the result and opens the garage.</summary>
    public void Finish()
    {
        var car = Car;
        // The paint is stored one type number higher than the car's own, so typeindex 0 is saved
        // as 1.
        if (car.PaintingPainable != null) CarPaint.Save(car.PaintingPainable, currentIDMap, car.stationindex, car.typeindex + 1);
        // Station 2 with type 1 gives the key "Car_21", and the type is not raised by one here as
        // it is for the paint. A value of -1 records a car without a spoiler.
        Prefs.SetInt("Car_" + car.stationindex + car.typeindex, car.CarSpoiler == null ? -1 : indexSpoiler);
        // Moves only from 0 to 1. VipMembershipManager makes no offer at 1 or below, so finishing
        // the first car does not trigger it.
        if (PlayerPrefsSave.isFirstPlayGame == 0) PlayerPrefsSave.isFirstPlayGame = 1;
        int map = PlayerPrefsSave.currentMap;
        if (car.typeindex != 0)
        {
            // A reset wipes four upgrade rows: the save from just before it is kept.
            SaveBackups.Current.Take("reset");
            PlayStatistics.Current.StationWasReset();
            // Type 0 unlocks its station in the other branch; any other type resets it, raising
            // the level by one, say from 2 to 3, before the station's data is wiped.
            PlayerPrefsSave.SetStationLevel(map, car.stationindex, PlayerPrefsSave.GetStationLevel(map, car.stationindex) + 1);
            PlayerPrefsSave.WipeStationDataAfterReset(map, car.stationindex);
        }
        else PlayerPrefsSave.SetStationUnlock(map, car.stationindex);
        PlayerPrefsSave.idCarStation += 1;
        PlayStatistics.Current.CarFixed();
        // A map's first car, reached from the world map: finishing it is what moves the player there.
        if (GarageIdle.Game.Screens.WorldMapManager.FromWorldMap == 1)
        {
            // Used up here, so the next finished car does not move the player again.
            GarageIdle.Game.Screens.WorldMapManager.FromWorldMap = 0;
            // Compared and backed up before currentMap is overwritten: afterwards the two would be
            // equal and no backup would be taken.
            if (currentIDMap != PlayerPrefsSave.currentMap) SaveBackups.Current.Take("map");
            PlayerPrefsSave.currentMap = currentIDMap;
            PlayerPrefsSave.SetMapFirstOpen(currentIDMap);
        }
        // Stored before the load, so the value is in place when the garage scene starts.
        PlayerPrefsSave.LoadSceneFromAction = true;
        SceneManager.LoadScene(GarageScene);
        // Read after the writes above, so the done event reports the map the player has moved to
        // and the upgrade levels left after a reset.
        var p = Progress();
        SendEventFirebase.SendEvent_action_done(p.map, p.level, p.speed, p.price, p.slot, 0);
    }
}
