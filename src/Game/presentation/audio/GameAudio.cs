using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>
/// The engine clips of the sound bank. A clip is plain sample data, so one clip per sound serves every scene and
/// every run of the process.
/// </summary>
public static class GameAudio
{
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static AudioClip Clip(string name)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var c)) return c;
            c = SoundBank.MakeClip(name);
            Clips[name] = c;
            return c;
        }
    }

    /// <summary>
    /// The garage's sound object: a <see cref="SoundManager"/> with its sources and every clip of the bank. Its
    /// music source is the run's kept one (<see cref="MusicTransition"/>), so the tune carries across scenes.
    /// </summary>
    public static SoundManager CreateSoundManager(Transform? parent = null)
    {
        WarmUpIfHeard();
        // Made (or found) before the sound player, so a new holder's source is awake when the player starts a tune.
        var musicSource = MusicTransition.Ensure().source;
        var go = new GameObject("SoundManager", parent);
        AudioSource Source(string name) => new GameObject(name, go.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);
        var game = Source("GameSounds");
        var button = Source("ButtonSounds");
        var booster = Source("BoosterSounds");
        var popup = Source("PopupSounds");
        return go.AddComponent<SoundManager>(m =>
        {
            m.musicBGSource = musicSource;
            m.soundGameSource = game;
            m.soundButtonSource = button;
            m.soundBoosterSource = booster;
            m.soundPopupSource = popup;
            m.musicWelcomeClip = Clip(SoundBank.MusicWelcome);
            m.musicBGIdleClip = Clip(SoundBank.MusicIdle);
            m.musicBGShopClip = Clip(SoundBank.MusicShop);
            m.clip_button_click = Clip(SoundBank.ButtonClick);
            m.clip_upgrade_sucess = Clip(SoundBank.UpgradeSuccess);
            m.clip_upgrade_fail = Clip(SoundBank.UpgradeFail);
            m.clip_coin_collected = Clip(SoundBank.CoinCollected);
            m.clip_level_up_full = Clip(SoundBank.LevelUpFull);
            m.clip_shop_opening = Clip(SoundBank.ShopOpening);
            m.clip_shop_purchase = Clip(SoundBank.ShopPurchase);
            m.clip_booster_speed = Clip(SoundBank.BoosterSpeed);
            m.clip_booster_coin = Clip(SoundBank.BoosterCoin);
            m.clip_booster_exp = Clip(SoundBank.BoosterExp);
            m.clip_timeout_booster = Clip(SoundBank.TimeoutBooster);
            m.clip_popup_open = Clip(SoundBank.PopupOpen);
            m.clip_popup_close = Clip(SoundBank.PopupClose);
            m.clip_finish_line = Clip(SoundBank.FinishLine);
        });
    }

    /// <summary>
    /// Starts rendering the bank on a worker when a device will play it. Headless runs and machines without a sound
    /// card skip it: their clips keep only their lengths, which is all the voices' timing needs.
    /// </summary>
    public static void WarmUpIfHeard()
    {
        if (AudioSystem.For(Runtime.Current).Audible) SoundBank.WarmUp();
    }

    /// <summary>A scene's tune, cued on the run's music holder when the scene wakes (see <see cref="MusicTransition.Cue"/>).</summary>
    public static void CueMusic(string music)
    {
        MusicTransition.Ensure();
        new GameObject("Music").AddComponent<MusicCue>(c => c.music = music);
    }
}
