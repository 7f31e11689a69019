/*
 * Shows first-time hints and runs the click sound and music of a simulation scene. Start hides the
 * four hint objects and loads one stored flag per hint; a Show method then turns its object on and
 * stores 0, so later scenes find the hint spent. Update hides a showing hint at a touch. The sound
 * component is separate: it takes its volumes from the saved settings and cues the music once they
 * are set.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// One-time hints of the simulation scenes (denting, sanding, the decal 360° mode, the spoiler drop). Each is shown at
/// most once per installation and goes away at the next touch. Hint states: 0 idle, 1 requested or showing,
/// 2 dismissed.
/// </summary>
public sealed class SimulationTutorialManager : Component, ISingleInstance
{
    /// <summary>
    /// The keys live in the player's saved prefs, so renaming one makes Start seed it with 1 again
    /// and its hint comes back.
    /// </summary>
    public const string KeyDent = "DoneTutorialDent", KeySand = "DoneTutorialSand", KeyDecal = "DoneTutorialDecal", KeySpoiler = "DoneTutorialSpoiler";

    public static SimulationTutorialManager? instance => SingleInstance.Find<SimulationTutorialManager>();

    public GameObject Denting = null!, Sanding = null!, Decal = null!, Spoiler = null!;
    /// <summary>1 while the hint is still to be shown, 0 once it was.</summary>
    public int doneTutorialDent = 1, doneTutorialSand = 1, doneTutorialDecal = 1, doneTutorialSpoiler = 1;
    /// <summary>
    /// hasDecal360 and hasTakeDecal share the Decal object, so dismissing either hides it.
    /// </summary>
    public int hasDenting, hasSanding, hasDecal360, hasTakeDecal, hasSpoiler;
    public bool allTutorialDone;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    protected override void Start()
    {
        Denting.SetActive(false); Sanding.SetActive(false); Decal.SetActive(false); Spoiler.SetActive(false);
        // A missing key is seeded with 1 before the reads below, whose default of 0 would
        // otherwise mark a new player's hints as already shown.
        foreach (var k in new[] { KeyDent, KeySand, KeyDecal, KeySpoiler }) if (!Prefs.HasKey(k)) Prefs.SetInt(k, 1);
        doneTutorialDecal = Prefs.GetInt(KeyDecal, 0);
        doneTutorialDent = Prefs.GetInt(KeyDent, 0);
        doneTutorialSand = Prefs.GetInt(KeySand, 0);
        doneTutorialSpoiler = Prefs.GetInt(KeySpoiler, 0);
        allTutorialDone = doneTutorialDecal == 0 && doneTutorialDent == 0 && doneTutorialSand == 0 && doneTutorialSpoiler == 0;
    }

    public void ShowDenting()
    {
        if (doneTutorialDent == 0) return;
        hasDenting = 1;
        Denting.SetActive(true);
        Prefs.SetInt(KeyDent, 0);
    }

    public void ShowSanding()
    {
        if (doneTutorialSand == 0) return;
        hasSanding = 1;
        Sanding.SetActive(true);
        Prefs.SetInt(KeySand, 0);
    }

    public void ShowDecal360()
    {
        if (doneTutorialDecal == 0) return;
        hasDecal360 = 1;
        Decal.SetActive(true);
        if (Decal.GetComponent<Animator>() is { } a) a.Play("Tutorial_Decal_Active360", 0f);
        Prefs.SetInt(KeyDecal, 0);
    }

    public void ShowSpoiler()
    {
        // The pref is read again here, so a second call in the same scene finds the 0 stored below
        // and returns.
        doneTutorialSpoiler = Prefs.GetInt(KeySpoiler, 0);
        if (doneTutorialSpoiler == 0) return;
        hasSpoiler = 1;
        Spoiler.SetActive(true);
        Prefs.SetInt(KeySpoiler, 0);
    }

    protected override void Update()
    {
        // The test is for a touch being present, not for one starting, so a hint requested with a
        // finger already down goes at the next Update. Moving each state from 1 to 2 means the
        // object is hidden once per request.
        if (allTutorialDone || Runtime.Current.Input.touchCount == 0) return;
        if (hasDecal360 == 1) { hasDecal360 = 2; Decal.SetActive(false); }
        if (hasTakeDecal == 1) { hasTakeDecal = 2; Decal.SetActive(false); }
        if (hasDenting == 1) { hasDenting = 2; Denting.SetActive(false); }
        if (hasSanding == 1) { hasSanding = 2; Sanding.SetActive(false); }
        if (hasSpoiler == 1) { hasSpoiler = 2; Spoiler.SetActive(false); }
    }
}

/// <summary>The simulation scene's click sound and music, at the player's sound and music settings.</summary>
public sealed class SimulationSoundManager : Component, ISingleInstance
{
    public static SimulationSoundManager? instance => SingleInstance.Find<SimulationSoundManager>();

    public AudioSource musicBG = null!, soundUI = null!, soundAction = null!;
    public AudioClip? backgroundMusic, buttonSound;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    protected override void Start()
    {
        LoadStatusSetting();
        // The car-fixing tune, cross-faded in from the garage's on the run's one music source.
        musicBG.GetComponent<GarageIdle.Game.Presentation.Audio.MusicTransition>()?.Cue(backgroundMusic);
    }

    public void LoadStatusSetting()
    {
        musicBG.volume = PlayerPrefsSave.musicStatus;
        float sound = PlayerPrefsSave.soundStatus;
        soundUI.volume = sound;
        soundAction.volume = sound;
    }

    public void PlayButton()
    {
        // Stop before Play makes a quick second press start the click from its beginning.
        soundUI.clip = buttonSound;
        soundUI.Stop();
        soundUI.Play();
    }
}
