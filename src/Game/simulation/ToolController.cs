using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Simulation;

/// <summary>Tuning of the simulation tools. The defaults are the record's own; a scene's asset may replace them.</summary>
public sealed class ControlDatas
{
    /// <summary>Joystick dead zone for turning the car.</summary>
    public float offset = 0f;
    public float xLeft = -3f, xRight = 3f, yTop = 3f, yDown = -3f;
    public float xLeftp = -3f, xRightp = 3f, yTopp = 3f, yDownp = -3f;
    /// <summary>Aim-point and paint-gun units per pixel of finger movement.</summary>
    public float moveSpeed = 0.05f, moveSpeedp = 0.05f;
    /// <summary>Follow rate of the aim point (lerp factor per second).</summary>
    public float smoothSpeed = 0f;
    /// <summary>Drag from the touch's start, in screen fractions, below which the tools stay put.</summary>
    public float deltatouchmin = 0f;
    /// <summary>Dent weight removed per pixel of upward drag.</summary>
    public float blendshapeSpeed = 0f;
    public float blendshapeSpeedColor = 0.8f;
    /// <summary>Degrees of car turn per pixel of horizontal drag, per second.</summary>
    public float DecalTool_RotateSpeed = 5f;
}

/// <summary>An asset of tuning records; only the first is read.</summary>
public sealed class ControlDatasSO
{
    public ControlDatas[] controlDatas = { new() };
}

/// <summary>
/// The tool rig: turns the player's single finger into work on the car every frame — turning the car with the
/// joystick, moving the aim point and the paint gun, putting the sanding machine on the body, pulling dents out with
/// vertical drags and turning the car with horizontal drags while decals are applied.
/// </summary>
public sealed class ToolController : Component
{
    public float RotateCarSpeed = 90f;
    public int layerMask = LayerMask.DefaultRaycastLayers;
    public GameObject SandingMachine = null!;
    public GameObject PaintingMachine = null!;
    public GameObject DecalMachine = null!;
    public MeshRenderer? PaintingMachineColor;
    public GameObject? ParticlePaintingMachineColor;
    /// <summary>The aim point, a child whose local position the player moves.</summary>
    public Transform CheckPoint = null!;
    /// <summary>The point the tools aim at.</summary>
    public Transform CheckPointEnd = null!;
    public ControlDatasSO controlDatasSO = new();
    public Color startColorFixDent = Color.white;
    public Color endColorFixDent = Color.white;

    public GameManagerSimulation gameManager = null!;
    public CarControllerSimulation carControllerSimulation = null!;
    public Joystick VarJoystick = null!;
    public TouchField? fixedTouchFieldDent, fixedTouchFieldDecal;
    public DeformableMesh? DentBodycarSkinMesh;
    public float blendshapecount;

    public int blendcarbodyindex, fixIndex, fixIndex2;
    public bool isLockStart;
    public Vector2 mousePosStart;
    public float xVal, yVal, xValp, yValp;
    public Touch touch;

    private Tween _blink;

    private ControlDatas Data => controlDatasSO.controlDatas[0];

    protected override void Start()
    {
        gameManager = GameManagerSimulation.instance!;
        carControllerSimulation = gameManager.carController;
        var canvas = gameManager.canvasController;
        VarJoystick = canvas.variableJoystick;
        fixedTouchFieldDent = canvas.DentingPanel.transform.GetChild(0).gameObject.GetComponent<TouchField>();
        fixedTouchFieldDecal = canvas.DecalPanel.transform.GetChild(0).gameObject.GetComponent<TouchField>();
        if (carControllerSimulation.CarBodyDent is { } dent)
        {
            DentBodycarSkinMesh = dent.GetComponent<DeformableMesh>();
            blendshapecount = DentBodycarSkinMesh?.blendShapeCount ?? 0;
            var w = carControllerSimulation.listblendcarbodyindex;
            for (int i = 0; i < w.Count; i++)
            {
                w[i] = 100f;
                // Every dent is in from the start, not only the one being worked on.
                if (DentBodycarSkinMesh != null && i < DentBodycarSkinMesh.blendShapeCount) DentBodycarSkinMesh.SetBlendShapeWeight(i, 100f);
            }
        }
    }

    protected override void Update()
    {
        var gm = gameManager;
        if (gm.isSanding || gm.isPainting) TurnWithJoystick();
        if (gm.isDenting && blendshapecount >= 1) WorkDent();
        if (gm.isDecal && fixedTouchFieldDecal != null)
            gm.BaseAndCar.transform.Rotate(Vector3.UnitY * (-fixedTouchFieldDecal.TouchDist.X * Data.DecalTool_RotateSpeed * Time.deltaTime));
        MoveTools();
    }

    /// <summary>Degrees the car turns this frame for a joystick deflection (positive about its up axis).</summary>
    public static float TurnDegrees(float h, float v, float deadZone, float rotateSpeed, float dt)
    {
        float m = new Vector3(h, 0, v).Length();
        if (h >= deadZone) return m * rotateSpeed * dt;
        if (h <= -deadZone) return -m * rotateSpeed * dt;
        return 0f;
    }

    private void TurnWithJoystick()
    {
        float deg = TurnDegrees(VarJoystick.Horizontal, VarJoystick.Vertical, Data.offset, RotateCarSpeed, Time.deltaTime);
        if (deg != 0f) gameManager.BaseAndCar.transform.Rotate(Vector3.UnitY * deg);
    }

    private Material? DentMark(int i)
    {
        var marks = carControllerSimulation.ListindexMatDent;
        var r = carControllerSimulation.CarBodyDent?.GetComponent<MeshRenderer>();
        if (r == null || i >= marks.Count) return null;
        var mats = r.sharedMaterials;
        return (uint)marks[i] < (uint)mats.Length ? mats[marks[i]] : null;
    }

    private void WorkDent()
    {
        var car = carControllerSimulation;
        var w = car.listblendcarbodyindex;
        int i = blendcarbodyindex;
        if (i >= w.Count)
        {
            gameManager.isDenting = false;
            gameManager.canvasController.DoneDentingBtt.SetActive(true);
            gameManager.canvasController.DentingPanel.GetComponent<DentingPanel>()?.ShowFinished();
            car.Particle.SetActive(true);
            return;
        }
        var mark = DentMark(i);
        if (i == fixIndex)
        {
            if (mark != null)
            {
                mark.color = startColorFixDent;
                _blink = mark.ColorTo(endColorFixDent, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            }
            isLockStart = true;
            fixIndex++;
        }
        if (w[i] >= 5f)
        {
            w[i] = Math.Clamp(w[i], -50f, 100f);
            DentBodycarSkinMesh?.SetBlendShapeWeight(i, w[i]);
            // An upward drag (positive) pulls the dent out; a downward one pushes it back in, never past 100.
            float dy = fixedTouchFieldDent?.TouchDist.Y ?? 0f;
            w[i] = MathF.Min(100f, w[i] - dy * Data.blendshapeSpeed);
            if (i == fixIndex2 && MathF.Abs(w[i]) < 95f)
            {
                _blink.Kill();
                if (mark != null) mark.color = startColorFixDent;
                isLockStart = false;
                fixIndex2++;
            }
            if (!isLockStart && mark != null && DentBodycarSkinMesh != null)
            {
                float weight = DentBodycarSkinMesh.GetBlendShapeWeight(i);
                mark.color = HsvToColor(0.48f, 1f - weight / 100f, 0.7f).WithAlpha(0.6f);
            }
        }
        else
        {
            if (mark != null) mark.color = new Color(0, 0, 0, 0);
            blendcarbodyindex++;
            if (fixedTouchFieldDent != null)
            {
                fixedTouchFieldDent.Pressed = false;
                fixedTouchFieldDent.TouchDist = new Vector2(fixedTouchFieldDent.TouchDist.X, 0f);
                fixedTouchFieldDent.enabled = false;
            }
            NextDent(i + 1);
        }
    }

    /// <summary>Camera back, turn the next dent to the camera, camera close again, and only then take drags again.</summary>
    private void NextDent(int next)
    {
        var cam = Camera.main!.transform;
        var turntable = gameManager.BaseAndCar.transform;
        var angles = carControllerSimulation.ListRotateAngleToDent;
        cam.MoveTo(gameManager.CamBasePos, 0.5f).OnComplete(() =>
        {
            if (next >= angles.Count) return;
            turntable.RotateTo(new Vector3(0, angles[next], 0), 0.5f).OnComplete(() =>
                cam.MoveTo(new Vector3(0, 2, -5), 0.75f).OnComplete(() =>
                {
                    if (fixedTouchFieldDent != null) fixedTouchFieldDent.enabled = true;
                }));
        });
    }

    /// <summary>Hue, saturation and value (0..1) to a colour.</summary>
    public static Color HsvToColor(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        s = Math.Clamp(s, 0f, 1f);
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Whether the finger is on the interface. The finger that holds the joystick is on the interface by nature and
    /// still drives the tools, so the joystick does not count.
    /// </summary>
    public bool IsMouseOverUI() => (Runtime.Current.PointerSystem?.IsPointerOverUI(0) ?? false) && !(VarJoystick != null && VarJoystick.isJoystick);

    private void MoveTools()
    {
        var input = Runtime.Current.Input;
        // The spray runs only while the joystick is held, wherever the finger is let go.
        if (!VarJoystick.isJoystick && gameManager.isPainting) SetSpray(false);
        if (input.touchCount == 0 || IsMouseOverUI()) return;
        if (VarJoystick.isJoystick)
        {
            touch = input.GetTouch(0);
            if (touch.phase == TouchPhase.Began) mousePosStart = touch.position;
            if (touch.phase == TouchPhase.Moved)
            {
                var cam = Camera.main;
                var d = cam == null ? Vector2.Zero : new Vector2((touch.position.X - mousePosStart.X) / cam.pixelWidth, (touch.position.Y - mousePosStart.Y) / cam.pixelHeight);
                if (d.Length() > Data.deltatouchmin)
                {
                    var data = Data;
                    // Screen Y grows downwards; the tools go up when the finger goes up.
                    float dx = touch.deltaPosition.X, dy = -touch.deltaPosition.Y;
                    var aim = CheckPoint.localPosition;
                    xVal = Math.Clamp(aim.X + dx * data.moveSpeed, data.xLeft, data.xRight);
                    yVal = Math.Clamp(aim.Y + dy * data.moveSpeed, data.yDown, data.yTop);
                    var gun = PaintingMachine.transform.localPosition;
                    xValp = Math.Clamp(gun.X + dx * data.moveSpeedp, data.xLeftp, data.xRightp);
                    yValp = Math.Clamp(gun.Y + dy * data.moveSpeedp, data.yDownp, data.yTopp);
                }
            }
            var local = CheckPoint.localPosition;
            CheckPoint.localPosition = Vector3.Lerp(local, new Vector3(xVal, yVal, local.Z), Math.Clamp(Data.smoothSpeed * Time.deltaTime, 0f, 1f));
            if (gameManager.isSanding) { CastRay(SandingMachine); return; }
            if (gameManager.isPainting)
            {
                var gunT = PaintingMachine.transform;
                gunT.localPosition = new Vector3(xValp, yValp, gunT.localPosition.Z);
                gunT.LookAt(CheckPointEnd.position);
                SetSpray(true);
            }
        }
    }

    private void SetSpray(bool on)
    {
        var t = PaintingMachine.transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(on);
    }

    /// <summary>Puts a machine on the body where the aim line meets it, its up axis along the surface.</summary>
    public void CastRay(GameObject machine)
    {
        var from = CheckPoint.position;
        var ray = new Ray(from, CheckPointEnd.position - from);
        bool hit = Physics.Raycast(ray, out var h, 20f, layerMask);
        if (hit)
        {
            machine.transform.position = h.point;
            machine.transform.rotation = FromTo(Vector3.UnitY, h.normal);
        }
        if (machine.CompareTag("SandingMachine") && machine.transform.childCount > 1)
        {
            var head = machine.transform.GetChild(1);
            if (head.childCount > 0 && head.GetChild(0).gameObject.GetComponent<AutoRound>() is { } spinner)
            {
                spinner.isRound = hit;
                if (head.childCount > 2) head.GetChild(2).gameObject.SetActive(hit);
            }
        }
    }

    /// <summary>The shortest rotation taking direction <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
