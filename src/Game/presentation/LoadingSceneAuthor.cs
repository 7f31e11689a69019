using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Builds the loading scene: the content loader (which outlives it), a title card, a progress bar that fills over
/// the three-second wait, and the loading manager that decides where the player goes next.
/// </summary>
public static class LoadingSceneAuthor
{
    public static void Register() => GameScenes.Add(GameScenes.Loading, Build);

    public static void Build(Scene scene)
    {
        // The garage's music takes a moment to render; it renders on a worker thread while the loading bar runs.
        GarageIdle.Game.Presentation.Audio.GameAudio.WarmUpIfHeard();
        // The garage's tune starts here and carries on into the garage.
        GarageIdle.Game.Presentation.Audio.GameAudio.CueMusic(GarageIdle.Game.Presentation.Audio.SoundBank.MusicIdle);
        if (GarageIdle.Engine.Object.FindObjectOfType<RemoteDataFirebase>(includeInactive: true) == null)
            new GameObject("RemoteDataFirebase").AddComponent<RemoteDataFirebase>();
        GarageIdle.Game.Shop.ControlAds.Ensure();
        GarageIdle.Game.Services.NotificationConfigAndroid.Ensure();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.backgroundColor = Color.Hex("#1D2B44"));

        var canvas = UIFactory.CreateCanvas("LoadingCanvas");
        var root = canvas.transform;
        var bg = UIFactory.CreateImage("Background", root, Vector2.Zero, Color.Hex("#24365A"));
        ((RectTransform)bg.transform).StretchToParent();
        bg.raycastTarget = false;

        var glow = UIFactory.CreateImage("Glow", root, new Vector2(900, 900), Color.Hex("#2F4B7A"), UISprites.RoundedRect(200));
        ((RectTransform)glow.transform).anchoredPosition = new Vector2(0, 260);
        glow.raycastTarget = false;
        var title = UIFactory.CreateText("Title", root, new Vector2(1000, 200), "GARAGE IDLE", 120);
        title.fontStyle = FontStyle.Bold;
        title.color = Color.Hex("#FFD23F");
        title.gameObject.AddComponent<Outline>(o => { o.effectColor = new Color(0.1f, 0.1f, 0.2f, 1f); o.effectDistance = new Vector2(5, -5); });
        ((RectTransform)title.transform).anchoredPosition = new Vector2(0, 330);
        var subtitle = UIFactory.CreateText("Subtitle", root, new Vector2(1000, 90), "Tune. Race. Earn.", 56);
        subtitle.color = Color.Hex("#CFE0FF");
        ((RectTransform)subtitle.transform).anchoredPosition = new Vector2(0, 200);

        var barBack = UIFactory.CreateImage("BarBack", root, new Vector2(760, 64), Color.Hex("#0F1A2E"), UISprites.RoundedRect(28));
        barBack.type = ImageType.Sliced;
        ((RectTransform)barBack.transform).anchoredPosition = new Vector2(0, -560);
        var fill = UIFactory.CreateImage("BarFill", barBack.transform, new Vector2(728, 40), Color.Hex("#4CD964"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        var text = UIFactory.CreateText("LoadingText", root, new Vector2(760, 80), "Loading 1%", 48);
        text.color = Color.white;
        ((RectTransform)text.transform).anchoredPosition = new Vector2(0, -480);

        // The bar fills a little ahead of the wait and settles just before the scene changes.
        var manager = new GameObject("LoadingManager");
        manager.AddComponent<LoadingManager>(m => { m.textLoading = text; m.fillLoading = fill; });
        Tween.Value(fill, 0f, 1f, LoadingManager.Wait - 0.2f, static (img, v) => img.fillAmount = v).SetEase(Ease.InOutSine).SetLink(manager);
    }
}

/// <summary>Registers the scenes this part of the game builds, when the game's code is first loaded.</summary>
internal static class SceneRegistration
{
#pragma warning disable CA2255 // The game assembly registers its own scenes before the launcher lists them.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        LoadingSceneAuthor.Register();
        GarageSceneAuthor.Register();
    }
}
