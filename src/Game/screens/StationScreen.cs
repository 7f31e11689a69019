/*
 * Assembles the whole widget tree of a station popup in code and hands its references to a
 * PopupManageStation component. Build lays out the panel from top to bottom, calling BuildRow four
 * times, then BuildResetOffer and BuildLocked, and adds the component only when all the pieces
 * exist. Creation order matters, since later siblings draw over earlier ones: the offer covers the
 * money line and the locked view covers both. Wire is a separate step for the rows' buy buttons
 * and has to run after Build. The popup, its offer and its locked view all start inactive.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds one station's management screen: the person and station names with the rank stars and capacity, the
/// four upgrade rows, the reset offer along the bottom and the locked view over everything.
/// </summary>
public static class StationScreen
{
    /// <summary>
    /// Size of the panel that everything else is placed in; the 920-wide head, rows and offer leave
    /// 40 units free on each side of its 1000.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, 1560);
    /// <summary>
    /// Rows are 200 high and 214 apart, which leaves a gap of 14. From the panel's top they start
    /// at -360, -574, -788 and -1002, so the last one ends at -1202. That leaves 358 of the panel's
    /// 1560 units, and the reset offer needs 326 of them (300 high, 26 up). Raising any of these
    /// three values can push the last row into the offer.
    /// </summary>
    public const float RowHeight = 200f, RowStep = 214f, FirstRowTop = -360f;

    /// <summary>
    /// Returns the screen with its object switched off, and with the close, unlock and reset
    /// buttons connected but not the rows' buttons. The station number picks the portrait and the
    /// object's name, and is cast to StationNo; the cast does not check its range.
    /// </summary>
    public static PopupManageStation Build(Transform canvas, int station, ListMapData mapDatas)
    {
        var modal = UiKit.Modal($"PopupManageStation{station}", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, PanelSize, new Vector2(0, -30));
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(760, 120), new Vector2(0, 50), Pin.Top);
        var stationName = UiKit.Label("StationName", ribbon.transform, "", 56, new Vector2(700, 90), new Vector2(0, 4));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(26, 26), Pin.TopRight);

        // Who runs it, its rank and how many guests it takes.
        var head = UiKit.Box("Head", p, new Vector2(920, 240), new Vector2(0, -96), Pin.Top);
        // The portrait takes the left 220 units of the head, so the name and stars start at 245,
        // and the name's 330 units end at 575, short of the guest box that fills the right 320 of
        // 920.
        var portrait = UiKit.Picture("Portrait", head, UiArt.Portrait(station), new Vector2(220, 220), Vector2.Zero, Pin.Left);
        var person = UiKit.Label("PersonName", head, "", 52, new Vector2(330, 64), new Vector2(245, 48), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The empty star stays visible as the slot and the filled star is its child, so
            // switching the child off leaves the outline. Slots are 84 apart for 76-wide stars, at
            // 245, 329 and 413.
            var slot = UiKit.Picture($"StarSlot{i}", head, UiArt.StarEmpty, new Vector2(76, 76), new Vector2(245 + i * 84, -30), Pin.Left);
            stars[i] = UiKit.Picture("Star", slot.transform, UiArt.Star, new Vector2(76, 76)).gameObject;
            stars[i].SetActive(false);
        }
        var capacity = UiKit.Picture("Capacity", head, UiArt.SoftBox, new Vector2(320, 210), Vector2.Zero, Pin.Right, C.CreamDeep);
        UiKit.Label("Caption", capacity.transform, "GUESTS", 34, new Vector2(280, 44), new Vector2(0, -14), Pin.Top, C.InkSoft, rim: false);
        var count = UiKit.Label("Count", capacity.transform, "(0/8)", 56, new Vector2(280, 70), new Vector2(0, 14), Pin.Centre, C.Ink, rim: false);
        var fillGroup = UiKit.Picture("Progress", capacity.transform, UiArt.RoundWhite, new Vector2(260, 40), new Vector2(0, 26), Pin.Bottom, Color.Hex("#D8CCB6"));
        // Inset by 6 on each side of the 260 by 40 track, so the track shows as a rim around the
        // green bar.
        var fillBox = UiKit.Box("Fill", fillGroup.transform, new Vector2(248, 28), new Vector2(6, 0), Pin.Left);
        var fill = UiKit.Paint(fillBox, UiArt.RoundWhite, C.Green);
        // The bar keeps its full width and is uncovered from the left by fillAmount, which runs
        // from 0 to 1: at 0.25 it shows 62 of its 248 units.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;

        var rows = new ItemManageStation[4];
        var rowTransforms = new List<Transform>();
        for (int r = 0; r < 4; r++)
        {
            // The index is the row's identity: it sets the position and the icon, and the same
            // order is kept in itemManageStations.
            rows[r] = BuildRow(p, r);
            rowTransforms.Add(rows[r].transform);
        }

        // The money held, under the rows, so a player buying levels sees it fall (the reset offer covers it once
        // every row is at the top and nothing is left to buy).
        var held = UiKit.Picture("Money", p, UiArt.RoundWhite, new Vector2(420, 84), new Vector2(0, 262), Pin.Bottom, C.Navy.WithAlpha(0.92f));
        UiKit.Picture("Coin", held.transform, UiArt.Coin, new Vector2(72, 72), new Vector2(14, 0), Pin.Left);
        var heldText = UiKit.Label("Amount", held.transform, "0", 52, new Vector2(310, 80), new Vector2(-20, 2), Pin.Right, C.Gold, TextAnchor.MiddleCenter);
        UiKit.Label("Tip", p, "Upgrade parts to earn more from every car.\nEvery two levels bring one more guest!", 36,
            new Vector2(860, 150), new Vector2(0, 100), Pin.Bottom, C.InkSoft, TextAnchor.MiddleCenter, bold: false, rim: false);
        // Created after the rows, the money and the tip so that it draws on top of them when it is
        // switched on.
        var (reset, resetAnim, car, carCover, resetButton) = BuildResetOffer(p);
        // Has to stay the last child added to the panel, because it must lie over the rows and the
        // offer while the station is locked.
        var (locked, lockLabel, lockText, lockCar, lockCover, unlockButton) = BuildLocked(p);

        var screen = modal.gameObject.AddComponent<PopupManageStation>(s =>
        {
            s.currentStationNo = (StationNo)station;
            s.itemManageStations = rows;
            s.MapDatas = mapDatas;
            s.txtMoneyHeld = heldText;
            s.objLock = locked;
            s.txtLevelUnlock = lockLabel;
            s.UnlockDescriptionText = lockText;
            s.UnlockCarImage = lockCar;
            s.UnlockCarHidenImage = lockCover;
            // The group holds both the track and the bar, so switching this object off hides the
            // two together, while imgFill is the bar alone.
            s.objFill = fillGroup.gameObject;
            s.imgFill = fill;
            s.txtCount = count;
            s.stationStars = stars;
            s.objReset = reset;
            s.resetAnimation = resetAnim;
            s.CarImage = car;
            s.CarHidenImage = carCover;
            s.personImg = portrait;
            s.stationPersonNameTxt = person;
            s.stationNameTxt = stationName;
        });
        // The popup animation gets seven transforms: panel, ribbon, head, then the four rows from
        // top to bottom. The money line, tip, offer and locked view are not in the list and, as
        // children of the panel, move only with it.
        var parts = new List<Transform> { panel.transform, ribbon.transform, head };
        parts.AddRange(rowTransforms);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = parts);
        // The HUD is looked up at the moment of the click, not here, so building the screen does
        // not need a GameUIManager to exist yet.
        close.onClick.AddListener(() => GameUIManager.Instance.btnCloseStationPopup(modal.gameObject));
        // These two handlers are methods of the screen component, so they can only be connected
        // once it has been added.
        unlockButton.onClick.AddListener(screen.OnClickUnlockStation);
        resetButton.onClick.AddListener(screen.ResetToNewStation);
        // Switched off last, once all parts and handlers are in place; the caller gets a complete
        // but hidden popup.
        modal.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>Connects the row buttons once the screen's rows exist.</summary>
    public static void Wire(PopupManageStation screen, GameUIManager hud)
    {
        // Call this once per screen: each call adds the handler again, so a second one would make
        // a single click run the upgrade twice. A row without a button is skipped.
        foreach (var row in screen.itemManageStations) row.upgradeBtn?.onClick.AddListener(row.btnUpgradeClick);
    }

    /// <summary>
    /// Makes one upgrade row and returns its component with the references set. The texts given
    /// here are only starting values, and the buy button has no click handler until Wire adds it.
    /// </summary>
    private static ItemManageStation BuildRow(Transform panel, int element)
    {
        var bg = UiKit.Picture($"Row{element}", panel, UiArt.RowAffordable, new Vector2(920, RowHeight), new Vector2(0, FirstRowTop - element * RowStep), Pin.Top);
        var t = bg.transform;
        var frame = UiKit.Picture("IconFrame", t, UiArt.SoftBox, new Vector2(164, 164), new Vector2(20, 0), Pin.Left, Color.Hex("#F1E4CB"));
        var icon = UiKit.Picture("Icon", frame.transform, UiArt.StationUpgradeIcon(element), new Vector2(132, 132));
        var iconAnim = icon.gameObject.AddComponent<UIAnimations>();
        var name = UiKit.Label("Name", t, "", 46, new Vector2(330, 58), new Vector2(204, -20), Pin.TopLeft, C.Ink, TextAnchor.MiddleLeft, rim: false);
        var pips = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            // Works like the stars: the unlit pip stays and its lit child is switched on and off.
            // At a step of 52 the four pips start at 206, 258, 310 and 362, so the last ends at
            // 406, just before the count at 418.
            var slot = UiKit.Picture($"Pip{k}", t, UiArt.PipOff, new Vector2(44, 44), new Vector2(206 + k * 52, -88), Pin.TopLeft);
            pips[k] = UiKit.Picture("On", slot.transform, UiArt.PipOn, new Vector2(44, 44)).gameObject;
            pips[k].SetActive(false);
        }
        var level = UiKit.Label("Count", t, "0/4", 34, new Vector2(100, 44), new Vector2(418, -88), Pin.TopLeft, C.InkSoft, TextAnchor.MiddleLeft, rim: false);
        UiKit.Picture("IncomeCoin", t, UiArt.Coin, new Vector2(46, 46), new Vector2(206, 28), Pin.BottomLeft);
        var income = UiKit.Label("Income", t, "0/Car", 38, new Vector2(300, 50), new Vector2(262, 26), Pin.BottomLeft, Color.Hex("#2E8B3A"), TextAnchor.MiddleLeft, rim: false);

        var button = UiKit.Button("Upgrade", t, UiArt.ButtonGreen, new Vector2(290, 150), new Vector2(-22, 0), Pin.Right);
        var description = UiKit.Label("Description", button.transform, "Upgrade", 34, new Vector2(260, 46), new Vector2(0, -16), Pin.Top);
        var coin = UiKit.Picture("Coin", button.transform, UiArt.Coin, new Vector2(54, 54), new Vector2(24, 26), Pin.BottomLeft);
        var cost = UiKit.Label("Cost", button.transform, "0", 46, new Vector2(190, 60), new Vector2(-16, 24), Pin.BottomRight);
        // Same size and place as the upgrade button and created after it, so when shown it covers
        // the button exactly.
        var max = UiKit.Picture("Max", t, UiArt.ButtonGold, new Vector2(290, 150), new Vector2(-22, 0), Pin.Right);
        UiKit.Label("Text", max.transform, "MAX", 60, new Vector2(260, 90), new Vector2(0, 6));
        max.gameObject.SetActive(false);

        // Holding the button keeps buying the row's levels while they can be bought; resting the mouse explains it.
        button.gameObject.AddComponent<HoldRepeat>();
        var tip = button.gameObject.AddComponent<HoverTip>();
        var row = bg.gameObject.AddComponent<ItemManageStation>(r =>
        {
            r.itemBG = bg;
            r.txtName = name;
            r.txtCount = level;
            r.txtCoinUpgade = cost;
            r.txtcoinIncomePerSec = income;
            r.txtDescription = description;
            r.objMax = max.gameObject;
            r.objCoin = coin.gameObject;
            r.upgradeBtn = button;
            r.iconUpgradeAnim = iconAnim;
            r.itemUpgradeProgress = pips;
        });
        // Needs the finished row component, so it comes after the row has received its references.
        HudTips.StationRow(tip, row);
        return row;
    }

    // The offer under the rows once all four are at the top: the next car model, and a cover that bursts open.
    private static (GameObject, ResetOfferAnimation, Image, Image, Button) BuildResetOffer(Transform panel)
    {
        var offer = UiKit.Box("ResetOffer", panel, new Vector2(920, 300), new Vector2(0, 26), Pin.Bottom);
        // Must be the first child of the offer, since ResetOfferAnimation finds the part that
        // springs up by index 0.
        var content = UiKit.Picture("Content", offer, UiArt.RowMax, new Vector2(920, 300));
        // The turning rays are clipped to the offer's panel (inside its rounded rim), so their corners never spill out.
        var clip = UiKit.Box("RaysClip", content.transform, new Vector2(900, 270));
        clip.gameObject.AddComponent<RectMask2D>();
        // The rays are 330 high but the clip is only 270, so without the mask they would stick out
        // above and below the 300-high offer.
        var rays = UiKit.Picture("Rays", clip, UiArt.Rays, new Vector2(330, 330), new Vector2(30, 0), Pin.Left, C.Gold.WithAlpha(0.7f));
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 25f; });
        var car = UiKit.Picture("Car", content.transform, UiArt.Car(0, 1), new Vector2(360, 225), new Vector2(24, 0), Pin.Left);
        // The same picture at the same size as the car beneath it, starting at alpha 0 and
        // therefore invisible.
        var carCover = UiKit.Picture("CarShine", car.transform, UiArt.Car(0, 1), new Vector2(360, 225), Vector2.Zero, Pin.Centre, new Color(1f, 1f, 1f, 0f));
        UiKit.Label("Title", content.transform, "FULLY UPGRADED!", 44, new Vector2(480, 60), new Vector2(-30, -26), Pin.TopRight, C.Coral);
        UiKit.Label("Text", content.transform, "Reset for this new car model and a higher rank!", 32,
            new Vector2(480, 90), new Vector2(-30, -84), Pin.TopRight, C.Ink, TextAnchor.MiddleCenter, bold: false, rim: false)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var button = UiKit.Button("Reset", content.transform, UiArt.ButtonCoral, new Vector2(400, 116), new Vector2(-70, 22), Pin.BottomRight);
        UiKit.Picture("Video", button.transform, UiArt.Video, new Vector2(84, 84), new Vector2(22, 4), Pin.Left);
        UiKit.Label("Text", button.transform, "RESET", 54, new Vector2(260, 80), new Vector2(40, 5));
        // Children 1 … 3 frame the offer; child 4 is the cover that the opening bursts.
        UiKit.Box("Spacer1", offer, Vector2.Zero);
        UiKit.Box("Spacer2", offer, Vector2.Zero);
        UiKit.Box("Spacer3", offer, Vector2.Zero);
        // Has to land on index 4, which ResetOfferAnimation reads as the cover. With fewer
        // children before it, Play would find no child 4 and go straight to the settled look; with
        // more, it would shake and hide the wrong one.
        var cover = UiKit.Picture("Cover", offer, UiArt.Panel, new Vector2(920, 300), Vector2.Zero, Pin.Centre, C.Gold);
        UiKit.Picture("Question", cover.transform, UiArt.Question, new Vector2(190, 190));
        var anim = offer.gameObject.AddComponent<ResetOfferAnimation>();
        offer.gameObject.SetActive(false);
        return (offer.gameObject, anim, car, carCover, button);
    }

    /// <summary>
    /// The result is matched by position, and it holds two Texts and two Images side by side.
    /// Swapping either pair here or in Build would still compile but give the screen the wrong one:
    /// the button label comes before the description, the car before its cover.
    /// </summary>
    private static (GameObject, Text, Text, Image, Image, Button) BuildLocked(Transform panel)
    {
        var locked = UiKit.Picture("Locked", panel, UiArt.SoftBox, new Vector2(940, 1340), new Vector2(0, -96), Pin.Top, C.Cream);
        var t = locked.transform;
        UiKit.Picture("Lock", t, UiArt.Lock, new Vector2(170, 170), new Vector2(0, -40), Pin.Top);
        var rays = UiKit.Picture("Rays", t, UiArt.Rays, new Vector2(640, 640), new Vector2(0, 150), Pin.Centre, C.Sky.WithAlpha(0.45f));
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 15f; });
        var car = UiKit.Picture("Car", t, UiArt.Car(1, 0), new Vector2(600, 375), new Vector2(0, 150));
        // The car's own picture tinted dark blue at 0.92 alpha and laid exactly over it, so only a
        // silhouette with about 8 % of the car's colour shows.
        var cover = UiKit.Picture("CarCover", t, UiArt.Car(1, 0), new Vector2(600, 375), new Vector2(0, 150), Pin.Centre, new Color(0.1f, 0.12f, 0.2f, 0.92f));
        UiKit.Picture("Question", t, UiArt.Question, new Vector2(200, 200), new Vector2(0, 160));
        var text = UiKit.Label("Description", t, "", 44, new Vector2(820, 170), new Vector2(0, -190), Pin.Centre, C.Ink, TextAnchor.MiddleCenter, bold: false, rim: false);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var button = UiKit.Button("Unlock", t, UiArt.ButtonCoral, new Vector2(460, 150), new Vector2(0, 80), Pin.Bottom);
        var label = UiKit.Label("Text", button.transform, "Unlock", 56, new Vector2(420, 100), new Vector2(0, 6));
        var img = locked;
        // The view catches taps itself, so they do not fall through to the rows and the offer
        // beneath it.
        img.raycastTarget = true;
        locked.gameObject.SetActive(false);
        return (locked.gameObject, label, text, car, cover, button);
    }
}
