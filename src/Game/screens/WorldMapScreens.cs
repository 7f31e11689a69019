/*
 * Assembles the popups once, in code: each builder makes a tree under the canvas, adds the
 * component that runs it, connects the buttons and leaves the root inactive. Build sets the order,
 * since the manager takes references from the finished world map and the reveal popup takes the
 * map itself. Afterwards control passes to the components: enabling the map popup wakes
 * WorldMapPopup, which calls WorldMapManager.Opened, while each WorldItem refreshes its card in
 * OnEnable. Card taps reach the manager through WorldItem.NewWorldOpen, and the go button calls
 * GoToMapClick. Some links rest on object names, so a rename here can break a lookup elsewhere.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the garage's world-map screens on the popup canvas: the world map with a card per map, its first-opening
/// reward panel and hints, the new-map reveal, and the popup at the end of the last map.
/// </summary>
public static class WorldMapScreens
{
    public const string SelectHintText = "PICK A NEW MAP", GoHintText = "LET'S GO!", ClaimHintText = "CLAIM IT!";
    public static readonly Vector2 PanelSize = new(980, 1640);
    private static readonly Vector2 CardSize = new(900, 400);

    /// <summary>
    /// The popup roots are inactive when this is returned. Button is null when Build was given no
    /// world-map button.
    /// </summary>
    public sealed record Built(WorldMapManager Manager, GameObject WorldMap, GameObject Reveal, GameObject ComingSoon, ButtonWorldMap? Button);

    /// <summary>
    /// Needs at least one map in the data, because the selection hint is placed from a card.
    /// WorldMapManager is a single instance whose Awake destroys a component that is not the
    /// accepted one, so this belongs to one run per scene.
    /// </summary>
    public static Built Build(Transform canvas, WorldMapItemData data, Button? worldMapButton)
    {
        // The cards' pictures: every map's postcard in colour and in grey.
        for (int i = 0; i < data.worldMapItemList.Count; i++)
        {
            var entry = data.worldMapItemList[i];
            // The pictures are written into the caller's data, where WorldItem later reads them
            // when it switches between grey and colour. An entry that already has a picture keeps
            // it.
            entry.MapImage ??= UiArt.MapPicture(i, grey: false).Sprite;
            entry.MapImageGrayle ??= UiArt.MapPicture(i, grey: true).Sprite;
        }
        // No popup is its parent, so hiding the map does not deactivate the manager or the delayed
        // rate prompt it schedules.
        var managerGo = new GameObject("WorldMapManager");
        var worldMap = BuildWorldMap(canvas, data, out var cards, out var go, out var hintSelect, out var hintGo);
        var manager = managerGo.AddComponent<WorldMapManager>(m =>
        {
            m.popup = worldMap;
            m.worldItems = cards;
            m.GoButton = go;
            m.TutorialMapSetA1 = hintSelect;
            m.TutorialMapSetA2 = hintGo;
            m.data = data;
        });
        // WorldItem sits on the same object as the card's Button, so the lookup finds it; moving
        // either one to a child would break this line.
        foreach (var card in cards) card.GetComponent<Button>()!.onClick.AddListener(card.NewWorldOpen);
        go.onClick.AddListener(manager.GoToMapClick);

        var reveal = BuildReveal(canvas, data, worldMap);
        var comingSoon = BuildComingSoon(canvas);

        ButtonWorldMap? button = null;
        if (worldMapButton != null)
        {
            var badge = UiKit.Picture("Message", worldMapButton.transform, UiArt.RoundWhite, new Vector2(150, 60), new Vector2(0, 30), Pin.Top, C.Coral);
            UiKit.Label("Text", badge.transform, "NEW!", 36, new Vector2(140, 54));
            UiKit.Breathe(badge.gameObject, 0.85f, 0.4f);
            // Hidden until ButtonWorldMap.Start sets it from the saved CheckNew flag.
            badge.gameObject.SetActive(false);
            button = worldMapButton.gameObject.AddComponent<ButtonWorldMap>(b => { b.PopUpNewWorld = worldMap; b.messageController = badge.gameObject; });
            // The popup opens first, so the reward panel shows over the cards the player is about to see.
            worldMapButton.onClick.AddListener(() => worldMap.SetActive(true));
            worldMapButton.onClick.AddListener(button.BttWorldMapClick);
        }
        return new Built(manager, worldMap, reveal, comingSoon, button);
    }

    private static GameObject BuildWorldMap(Transform canvas, WorldMapItemData data, out List<WorldItem> cards, out Button go,
        out GameObject hintSelect, out GameObject hintGo)
    {
        var modal = UiKit.Modal("PopupWorldMap", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, PanelSize, new Vector2(0, -20));
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(760, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "WORLD MAP", 62, new Vector2(700, 90), new Vector2(0, 4));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(26, 26), Pin.TopRight);

        cards = new List<WorldItem>();
        // The height of 1260 is exactly three cards: 3 * 400 plus two gaps of 30. Card i is placed
        // at y = -430 * i, so a fourth would start at -1290, below the box. Change the card size,
        // the gap and this height together.
        var list = UiKit.Box("Cards", p, new Vector2(CardSize.X, 1260), new Vector2(0, -110), Pin.Top);
        for (int i = 0; i < data.worldMapItemList.Count; i++)
            cards.Add(BuildCard(list, data, i, new Vector2(0, -i * (CardSize.Y + 30))));

        go = UiKit.Button("Go", p, UiArt.ButtonGreen, new Vector2(440, 150), new Vector2(0, 56), Pin.Bottom);
        UiKit.Label("Text", go.transform, "GO!", 66, new Vector2(400, 100), new Vector2(0, 6));
        UiKit.Breathe(go.gameObject, 0.92f, 0.5f);
        // UpdateMapIndex shows the button only when the chosen map differs from the current one,
        // and Opened hides it again at each opening.
        go.gameObject.SetActive(false);

        // The hints point at the second map's card and at the go button.
        var secondCard = data.worldMapItemList.Count > 1 ? (RectTransform)cards[1].transform : (RectTransform)cards[0].transform;
        // The hint is a child of the panel, not of the card, so the card's place must be
        // converted. With top-centre anchors and pivots the second card gives -430 + 630 - 200 = 0
        // within the list, the list gives -110 + 820 - 630 = 80 within the panel, and the offset
        // brings the point to (-120, 40).
        hintSelect = TutorialHints.PointAt("HintSelectMap", p, LocalIn(p, secondCard, new Vector2(-120, -40)), 20f, SelectHintText, new Vector2(-30, -170));
        // The go hint rides on the button, so it is seen only once there is somewhere to go.
        hintGo = TutorialHints.PointAt("HintGo", go.transform, new Vector2(-210, 0), -90f, GoHintText, new Vector2(-150, 120));

        // The gift panel must be a direct child of the popup root: both ButtonWorldMap and
        // WorldMapManager.ExitClick look it up there by name.
        BuildRewardPanel(modal);
        modal.gameObject.AddComponent<WorldMapPopup>();
        // The manager is created only after this method returns, so the handler looks it up at the
        // click instead of capturing it here.
        close.onClick.AddListener(() => WorldMapManager.Instance?.ExitClick());
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, list });
        // Switched off last, when the cards and WorldMapPopup are in place. Each later activation
        // runs their OnEnable, which is how level, lock and selection are brought up to date.
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }

    // A point of a descendant element, expressed in an ancestor's local space (from the layout, before any fitting).
    private static Vector2 LocalIn(Transform ancestor, RectTransform element, Vector2 offset)
    {
        // Starts from the offset, measured from the element's centre, and adds each level's shift
        // on the way up. Scale and rotation are not counted, so the result holds only for elements
        // laid out without them.
        Vector2 at = offset;
        Transform? t = element;
        // Stops at the ancestor without adding its own place. If the ancestor is not above the
        // element, the walk runs on to the root and the result is relative to that instead.
        while (t != null && t != ancestor)
        {
            if (t is RectTransform rt)
            {
                // Null when the parent is not a RectTransform; its size then counts as zero and
                // the anchor adds nothing.
                var parentRt = t.parent as RectTransform;
                // Anchored place relative to the parent's centre.
                var anchor = (rt.anchorMin + rt.anchorMax) * 0.5f - new Vector2(0.5f);
                // sizeDelta equals the real size only while the parent's two anchors coincide.
                // Under a stretched parent it is just the difference from the anchored area, and
                // the sum would be off.
                var size = parentRt?.sizeDelta ?? Vector2.Zero;
                // anchoredPosition places the pivot, while the walk adds up centres. A 400-high
                // card with its pivot on the top edge has its centre (0.5 - 1) * 400 = -200 from
                // there.
                var pivotShift = (new Vector2(0.5f) - rt.pivot) * rt.sizeDelta;
                at += rt.anchoredPosition + anchor * size + pivotShift;
            }
            t = t.parent;
        }
        // Measured from the ancestor's centre, so it suits a child anchored at the centre.
        return at;
    }

    /// <summary>
    /// Builds the card in its locked look, with grey picture and lock, and with empty texts.
    /// WorldItem.OnEnable then fills it from the data and the save, so nothing here reads the
    /// player's progress.
    /// </summary>
    private static WorldItem BuildCard(RectTransform list, WorldMapItemData data, int index, Vector2 at)
    {
        var card = UiKit.Button($"Map{index}", list, UiArt.MapCard, CardSize, at, Pin.Top);
        var t = card.transform;
        // 28 larger than the card in each direction, so 14 shows on every side when centred.
        var ring = UiKit.Picture("RoundChoice", t, UiArt.SelectFrame, CardSize + new Vector2(28, 28), Vector2.Zero);
        var frame = UiKit.Box("Picture", t, new Vector2(400, 250), new Vector2(28, 0), Pin.Left);
        var picture = UiKit.Paint(frame, UiArt.MapPicture(index, grey: true));
        // The picture fills its 400 by 250 box even when the art has other proportions.
        picture.preserveAspect = false;

        var decorations = new List<GameObject>();
        // Each pair is a sparkle's offset from the picture's centre and its side length. They go
        // into OtherImage, so a locked map hides them and selecting an open one makes them
        // twinkle.
        foreach (var (pos, size) in new[] { (new Vector2(-160, 92), 58f), (new Vector2(168, 100), 44f), (new Vector2(150, -96), 38f) })
        {
            var sparkle = UiKit.Picture("Sparkle", frame, UiArt.Star, new Vector2(size), pos);
            sparkle.gameObject.AddComponent<ActivedMotion>(m => m.kind = ActivedMotion.Kind.Twinkle);
            decorations.Add(sparkle.gameObject);
        }
        var pin = UiKit.Picture("IconLocation", frame, UiArt.MapPin, new Vector2(110, 110), new Vector2(0, 40));
        pin.gameObject.AddComponent<ActivedMotion>(m => m.kind = ActivedMotion.Kind.Hop);
        pin.gameObject.SetActive(false);
        ring.gameObject.SetActive(false);
        var lockBack = UiKit.Picture("IconLock", frame, UiArt.RoundWhite, new Vector2(150, 150), Vector2.Zero, Pin.Centre, new Color(0, 0, 0, 0.45f));
        UiKit.Picture("Lock", lockBack.transform, UiArt.Lock, new Vector2(120, 120), new Vector2(0, 4));
        // The motion must be on the object stored as IconLock, since SetAnimActiveEffect looks for
        // it on that object alone. Being on the dark disc, it shakes the padlock inside as well.
        lockBack.gameObject.AddComponent<ActivedMotion>(m => m.kind = ActivedMotion.Kind.Shake);

        var text = UiKit.Box("Text", t, new Vector2(440, 340), new Vector2(-24, 0), Pin.Right);
        var name = UiKit.Label("MapName", text, "", 52, new Vector2(440, 66), new Vector2(0, -4), Pin.Top, C.Navy, TextAnchor.MiddleLeft, rim: false);
        var description = UiKit.Label("MapDescription", text, "", 32, new Vector2(440, 120), new Vector2(0, -76), Pin.Top, C.InkSoft, TextAnchor.UpperLeft, bold: false, rim: false);
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        var level = UiKit.Label("LevelUnlocked", text, "", 36, new Vector2(440, 50), new Vector2(0, 72), Pin.Bottom, C.Ink, TextAnchor.MiddleLeft, rim: false);
        var cars = UiKit.Label("CarSlotUnlocked", text, "", 36, new Vector2(440, 50), new Vector2(0, 16), Pin.Bottom, C.Ink, TextAnchor.MiddleLeft, rim: false);

        // worldMapBttData and indexWorld drive the rest: InitData returns early when the index is
        // outside the list, leaving the texts empty. The index is also what UpdateMapIndex matches
        // against a tapped card.
        return card.gameObject.AddComponent<WorldItem>(w =>
        {
            w.worldMapBttData = data;
            w.indexWorld = index;
            w.MapImage = picture;
            w.RoundChoice = ring.gameObject;
            w.IconLocation = pin.gameObject;
            w.IconLock = lockBack.gameObject;
            w.OtherImage = decorations.ToArray();
            w.MapName = name;
            w.MapDescription = description;
            w.LevelUnlocked = level;
            w.CarSlotUnlocked = cars;
        });
    }

    /// <summary>
    /// ButtonWorldMap activates this panel on the first tap of the world-map button, while
    /// FirstTimeOpenWorld is still 0. The back key also ends in OnCloseClick while the panel is up,
    /// so closing logic belongs there and not in a listener on the button.
    /// </summary>
    private static PopupRewardNewMap BuildRewardPanel(RectTransform worldMap)
    {
        var root = UiKit.Fill(ButtonWorldMap.RewardPanelName, worldMap);
        // Takes the taps that miss the gift, so the cards and buttons underneath do not react
        // while it is open.
        UiKit.Plain("Backdrop", root, C.Backdrop, catchTaps: true);
        var panel = UiKit.Picture("Panel", root, UiArt.Panel, new Vector2(820, 860), new Vector2(0, -20));
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(720, 116), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "EXPLORER GIFT", 56, new Vector2(660, 86), new Vector2(0, 4));
        UiKit.Label("Caption", p, "Your first look at the world!", 40, new Vector2(720, 60), new Vector2(0, -110), Pin.Top, C.InkSoft, rim: false);
        var rays = UiKit.Picture("Rays", p, UiArt.Rays, new Vector2(520, 520), new Vector2(0, 40), Pin.Centre, C.Gold.WithAlpha(0.55f));
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 20f; });
        var icon = UiKit.Picture("Diamond", p, UiArt.Diamond, new Vector2(230, 230), new Vector2(0, 60));
        var amountPill = UiKit.Picture("Amount", p, UiArt.RoundWhite, new Vector2(300, 100), new Vector2(0, -110), Pin.Centre, new Color(0.23f, 0.18f, 0.16f, 0.12f));
        var amount = UiKit.Label("Value", amountPill.transform, "5", 70, new Vector2(260, 90), new Vector2(0, 2), Pin.Centre, C.Gem);
        var burst = root.gameObject.AddComponent<UiBurst>(b =>
        {
            b.picture = UiArt.Diamond; b.pieceSize = new Vector2(70, 70); b.count = 14; b.radius = 320f; b.fall = 200f; b.seconds = 1.3f;
        });
        var claim = UiKit.Button("Claim", p, UiArt.ButtonGreen, new Vector2(420, 150), new Vector2(0, 70), Pin.Bottom);
        UiKit.Label("Text", claim.transform, "CLAIM", 62, new Vector2(380, 100), new Vector2(0, 6));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(104, 104), new Vector2(24, 24), Pin.TopRight);
        // The claim button is a direct child of the panel, so the walk takes one step. With a
        // bottom-centre anchor and pivot, y is 70 - 430 + 75 = -285, and the offset makes the
        // point (110, -315).
        var hint = TutorialHints.PointAt("HintClaim", p, LocalIn(p, (RectTransform)claim.transform, new Vector2(110, -30)), 35f, ClaimHintText, new Vector2(250, -70));

        var reward = root.gameObject.AddComponent<PopupRewardNewMap>(r =>
        {
            r.NumberDiamondRewardText = amount;
            r.IconDiamondImage = icon;
            r.DiamondEffect = burst;
            r.ClaimButton = claim;
            r.TutorialMapClaim = hint;
        });
        claim.onClick.AddListener(reward.OnClaimClick);
        close.onClick.AddListener(reward.OnCloseClick);
        root.gameObject.SetActive(false);
        return reward;
    }

    private static GameObject BuildReveal(Transform canvas, WorldMapItemData data, GameObject worldMap)
    {
        var modal = UiKit.Modal("PopupUnlockNewMap", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(900, 1100), Vector2.Zero);
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(760, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "NEW MAP UNLOCKED!", 56, new Vector2(700, 90), new Vector2(0, 4));
        var stage = UiKit.Box("Stage", p, new Vector2(780, 520), new Vector2(0, -130), Pin.Top);
        var glow = UiKit.Picture("GlowEffect", stage, UiArt.Rays, new Vector2(760, 760), Vector2.Zero, Pin.Centre, C.Gold.WithAlpha(0.6f));
        glow.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 18f; });
        var size = new Vector2(640, 400);
        var colour = UiKit.Picture("MapImage", stage, UiArt.MapPicture(1, grey: false), size, Vector2.Zero);
        // The grey copy has the same size and place as the colour one and is added after it, so
        // the two line up exactly and the cover can uncover the picture beneath.
        var cover = UiKit.Picture("MapImageLock", stage, UiArt.MapPicture(1, grey: true), size, Vector2.Zero);
        colour.preserveAspect = cover.preserveAspect = false;
        // With a vertical fill from the top, lowering the fill amount keeps the upper part of the
        // grey cover, so colour appears from the bottom upwards.
        cover.type = ImageType.Filled;
        cover.fillMethod = FillMethod.Vertical;
        cover.fillOrigin = FillOrigin.Top;
        var amountPill = UiKit.Picture("AmountBack", p, UiArt.RoundWhite, new Vector2(420, 110), new Vector2(0, 300), Pin.Bottom, C.HudPill);
        var amount = UiKit.Label("AmountText", amountPill.transform, "100%", 68, new Vector2(400, 100), new Vector2(0, 2), Pin.Centre, C.Gold);
        // The box around the button, not the button itself, is what PopupNewMap receives as
        // GroupButtonLetGo, and it starts hidden.
        var letGo = UiKit.Box("GroupButtonLetGo", p, new Vector2(800, 170), new Vector2(0, 70), Pin.Bottom);
        var go = UiKit.Button("LetGo", letGo, UiArt.ButtonGreen, new Vector2(460, 150), Vector2.Zero);
        UiKit.Label("Text", go.transform, "LET'S GO!", 60, new Vector2(420, 100), new Vector2(0, 6));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);
        letGo.gameObject.SetActive(false);

        // This component lives on the stage inside the popup, so it is given the modal root
        // separately as parent. It also gets the world map, which is why Build makes that first.
        var display = stage.gameObject.AddComponent<PopupNewMap>(r =>
        {
            r.WorldMapPopup = worldMap;
            r.MapData = data;
            r.MapImage = colour;
            r.MapImageLock = cover;
            r.GlowEffect = glow.gameObject;
            r.GroupButtonLetGo = letGo.gameObject;
            r.AmountText = amount;
            r.parent = modal.gameObject;
            r.timeUnlockEffect = 2f;
        });
        go.onClick.AddListener(display.OnLetGo);
        close.onClick.AddListener(display.OnClose);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, stage });
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }

    private static GameObject BuildComingSoon(Transform canvas)
    {
        var modal = UiKit.Modal("PopupUnlockNewMapComingSoon", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(860, 760), Vector2.Zero);
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(740, 116), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "MORE MAPS SOON!", 56, new Vector2(680, 86), new Vector2(0, 4));
        UiKit.Picture("Globe", p, UiArt.Globe, new Vector2(240, 240), new Vector2(0, 90));
        UiKit.Label("Text", p, "You have finished every map.\nNew places are on the way!", 42, new Vector2(740, 140), new Vector2(0, 230), Pin.Bottom,
            C.Ink, TextAnchor.MiddleCenter, bold: false, rim: false).horizontalOverflow = HorizontalWrapMode.Wrap;
        // OK is the only button here, so it carries the close-button name from BackKey. Keep the
        // constant if the button is renamed or replaced.
        var ok = UiKit.Button(BackKey.CloseButtonName, p, UiArt.ButtonGreen, new Vector2(380, 140), new Vector2(0, 60), Pin.Bottom);
        UiKit.Label("Text", ok.transform, "OK", 62, new Vector2(340, 100), new Vector2(0, 6));
        var popup = modal.gameObject.AddComponent<PopupComingSoon>();
        ok.onClick.AddListener(popup.OnClose);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform });
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }
}
