using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>The toast: a short message that shakes in, stays 3 s and shrinks away. A newer message replaces it.</summary>
public sealed class MessagePopup : Component, ISingleInstance
{
    public static MessagePopup? instance => SingleInstance.Find<MessagePopup>();

    public Text? messText;

    private Coroutine _hide;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    public void Show(string message)
    {
        if (messText == null) return;
        var t = messText.transform;
        messText.gameObject.SetActive(true);
        t.KillTweens();
        messText.text = message;
        t.PunchPosition(new Vector3(5f, 0f, 0f), 1f, 5, 0f).OnStart(() => t.ScaleTo(1f, 0.1f));
        if (_hide.IsRunning) StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater(t));
    }

    public void ShowCommingSoon() => Show("Coming Soon...");

    private System.Collections.IEnumerator HideLater(Transform t)
    {
        yield return new WaitForSeconds(3f);
        t.ScaleTo(0f, 0.5f).OnComplete(() => t.gameObject.SetActive(false));
    }
}

/// <summary>A speech bubble that wobbles forever and jiggles its text now and then.</summary>
public sealed class MessageController : Component
{
    protected override void Start()
    {
        var seq = Sequence.Create();
        seq.Append(transform.PunchRotation(new Vector3(0f, 0f, 10f), 1f, 1).SetLoops(5).SetEase(Ease.Linear));
        if (transform.childCount > 0)
            seq.Append(transform.GetChild(0).PunchPosition(new Vector3(5f, 0f, 0f), 0.3f, 10, 1f).SetLoops(3).SetEase(Ease.Linear));
        seq.AsTween.SetLoops(-1).SetLink(gameObject);
    }

    public void ActiveAnimation() =>
        transform.PunchRotation(new Vector3(0f, 0f, 10f), 1f, 1).SetLoops(-1).SetLink(gameObject);
}

/// <summary>A quick springy pop of a label.</summary>
public sealed class TextAnimEffect : Component
{
    public void ScaleEffect() => transform.PunchScale(new Vector3(1.2f), 0.5f, 10, 1f);
}

/// <summary>A bubble whose text shows <see cref="Message"/> whenever it appears.</summary>
public sealed class BubbleMessage : Component
{
    public Text? MessageText;
    public string Message { get; set; } = "";

    protected override void OnEnable()
    {
        if (MessageText != null) MessageText.text = Message;
    }
}

/// <summary>Spins its object about its own axes while <see cref="isRound"/> is set (degrees per second = velocity × speed): reward rays, the sander pad.</summary>
public sealed class AutoRound : Component
{
    public bool isRound = true;
    public float speed = 1f;
    public Vector3 velocity = new(0f, -1f, 0f);

    protected override void Update()
    {
        if (!isRound) return;
        transform.Rotate(velocity * (speed * Time.deltaTime));
    }
}

/// <summary>Gives its animation a random pace each time it appears, so a row of the same decoration does not move in step.</summary>
public sealed class RandomAnimations : Component
{
    public Animator? anim;
    /// <summary>The slowest pace; the fastest is 1.</summary>
    public float speedRandom = 1f;

    protected override void OnEnable()
    {
        if (anim != null) anim.speed = Rng.Range(MathF.Min(speedRandom, 1f), MathF.Max(speedRandom, 1f));
    }
}
