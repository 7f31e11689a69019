using System.Collections;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Simulation;

/// <summary>The scene opener's own name for "no scene opened through it yet".</summary>
public static class AllSceneName
{
    public const string Test = "Test";
}

/// <summary>
/// The loading screen: shows its progress, waits three seconds, then sends a new player to the first simulation
/// scene and everyone else to the garage, filling the tables from the built-in texts if they are not ready.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>Progress text, "Loading N%".</summary>
    public Text? textLoading;
    /// <summary>Progress bar; its fill is animated by the loading scene itself.</summary>
    public Image? fillLoading;

    public const float Wait = 3f, ExtraWait = 1f;

    private int _shownPercent = -1;

    protected override void Start() => StartCoroutine(CoLoad());

    protected override void Update()
    {
        if (textLoading == null || fillLoading == null) return;
        int percent = ProgressPercent(fillLoading.fillAmount);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        textLoading.text = "Loading " + percent + "%";
    }

    /// <summary>
    /// ⌊fill × 100 + 1⌋, so an empty bar already reads 1 %; held at 100, since a full bar reading 101 % looks broken.
    /// </summary>
    public static int ProgressPercent(float fill) => Math.Clamp((int)(fill * 100f + 1f), 1, 100);

    private IEnumerator CoLoad()
    {
        yield return new WaitForSeconds(Wait);
        if (PlayerPrefsSave.isFirstPlayGame == 0)
        {
            SceneManager.LoadScene(GameScenes.FirstSimulation);
            yield break;
        }
        var loader = RemoteDataFirebase.Instance;
        if (loader != null && !loader.loadComplite)
        {
            loader.DelayDataDefault();
            yield return new WaitForSeconds(ExtraWait);
        }
        SceneManager.LoadScene(GameScenes.Garage);
    }
}

/// <summary>Opens scenes by name, keeping track of the current scene and the ones opened on top of it.</summary>
public static class SceneController
{
    // Kept by the running loop: each loop starts with no scene opened through here.
    private sealed class Opened
    {
        public string current = AllSceneName.Test;
        public readonly List<string> subScenes = new();
    }

    private static Opened State => Runtime.Current.GetService(static () => new Opened());

    public static string CurrentScene { get => State.current; set => State.current = value; }
    public static List<string> ListCurrentSubScene => State.subScenes;

    /// <summary>
    /// Registered once at start-up, before the first scene loads: the place for work every scene change needs.
    /// The game's own scene changes load by name without this class, so nothing has to be kept in step here yet.
    /// </summary>
    public static void ListenForScenes(SceneManagerState scenes) => scenes.sceneLoaded += OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) { }

    public static void OpenScene(string name)
    {
        if (name == CurrentScene) return;
        CurrentScene = name;
        ListCurrentSubScene.Clear();
        SceneManager.LoadScene(name);
    }

    public static void OpenSubScene(string name)
    {
        if (ListCurrentSubScene.Contains(name)) return;
        ListCurrentSubScene.Add(name);
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
    }

    public static void CloseSubScene(string name)
    {
        if (!ListCurrentSubScene.Remove(name)) return;
        SceneManager.UnloadSceneAsync(name);
    }
}

/// <summary>A scene's controller that keeps the scene's first interface canvas, found at its first frame.</summary>
public sealed class BaseSceneController : SingletonMonoBehavior<BaseSceneController>
{
    public Transform? TransCanvas;

    protected override void Start() => TransCanvas = FindObjectOfType<Canvas>()?.transform;
}
