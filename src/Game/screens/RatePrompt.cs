using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Screens;

/// <summary>
/// What the game asks of a rate-the-game service: count an event that shows a pleased player, and ask the prompt to
/// show itself; the prompt decides by its own rules whether it does. A store's service would fill it.
/// </summary>
public interface IRatePrompt
{
    void CountEvent(string name);
    void RequestShow();
}

/// <summary>
/// The desktop's rate prompt: a small dialog of our own that asks once, after a few rewards were collected, for one to
/// five stars, and remembers the answer (or "not now") in the save; it never asks again.
/// </summary>
public sealed class RatePrompt : Component, ISingleInstance, IRatePrompt
{
    public static RatePrompt? Instance => SingleInstance.Find<RatePrompt>();

    public GameObject? dialog;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? starOn, starOff;

    /// <summary>Rewards collected before the prompt asks.</summary>
    public const int EventsBeforeAsking = 2;
    public const string EventsKey = "RatePromptEvents", AnswerKey = "RatePromptAnswer", AskedKey = "RatePromptAsked";
    /// <summary>
    /// The prompt has asked once. Its own key: the game's "CheckPopupRateHasShow" is the callers' record that they
    /// asked for it (the world map sets it before asking), so reading it here would keep those callers from ever
    /// being heard.
    /// </summary>
    public static bool Asked => Prefs.GetInt(AskedKey) == 1;
    /// <summary>The saved answer: 0 not asked, 1 … 5 stars, −1 not now.</summary>
    public static int Answer => Prefs.GetInt(AnswerKey);
    public static int Events => Prefs.GetInt(EventsKey);

    public void CountEvent(string name)
    {
        if (Asked) return;
        Prefs.SetInt(EventsKey, Events + 1);
    }

    public void RequestShow()
    {
        if (Asked || Events < EventsBeforeAsking || dialog == null) return;
        Prefs.SetInt(AskedKey, 1);
        PlayerPrefsSave.CheckPopupRateHasShow = true;
        Light(0);
        dialog.SetActive(true);
        Log.Info("Rate prompt: asked");
    }

    /// <summary>A star was tapped: the answer is kept and the dialog thanks the player.</summary>
    public void OnRate(int starsGiven)
    {
        if (dialog == null || !dialog.activeSelf) return;
        Prefs.SetInt(AnswerKey, Math.Clamp(starsGiven, 1, 5));
        Light(starsGiven);
        SoundManager.Instance?.PlaySoundClick();
        dialog.SetActive(false);
        MessagePopup.instance?.Show("Thanks for rating!");
        Log.Info($"Rate prompt: {starsGiven} stars");
    }

    public void OnNotNow()
    {
        if (dialog == null || !dialog.activeSelf) return;
        Prefs.SetInt(AnswerKey, -1);
        SoundManager.Instance?.PlaySoundClick();
        dialog.SetActive(false);
        Log.Info("Rate prompt: not now");
    }

    private void Light(int n)
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null && (i < n ? starOn : starOff) is { } s) stars[i].sprite = s;
    }
}

/// <summary>
/// Carried by a reward button beside its own action: a press counts a pleased moment for the rate prompt, asks the
/// prompt to show, and clicks.
/// </summary>
public sealed class BttClaimDiamondReward : Component
{
    public const string EventName = "reward_claimed";

    public void ClaimDiamondReward()
    {
        IRatePrompt? prompt = RatePrompt.Instance;
        prompt?.CountEvent(EventName);
        prompt?.RequestShow();
        SoundManager.Instance?.PlaySoundClick();
    }
}
