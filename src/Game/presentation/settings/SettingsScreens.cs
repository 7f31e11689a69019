/*
 * Lays out in code the settings popup, the quit question and a settings widget with switches of
 * its own. Each builder works in the same order: it makes the pictures and buttons, adds the
 * component that runs them with any parts it must change, then connects the clicks to that
 * component's methods. The two popups are returned hidden, the widget is left showing. Building
 * the settings popup also builds the saves and statistics popups on the same canvas, so that one
 * call makes three popups.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Settings;

/// <summary>Builds the settings popup, the quit question and the general settings widget in the game's one style.</summary>
public static class SettingsScreens
{
    public const string ExitTitle = "QUIT GAME?", ExitQuestion = "Leave the garage for now?", ExitNote = "Your progress is saved.";

    /// <summary>
    /// Tints for one and the same track picture: the first colours the switch itself, the second
    /// the cover laid over it.
    /// </summary>
    private static readonly Color SwitchOn = C.Green, SwitchOff = Color.Hex("#9AA3AE");

    /// <summary>The settings popup, hidden, with its switches and buttons wired.</summary>
    public static PopupSetting BuildSettingsPopup(Transform canvas)
    {
        // Everything below hangs from this modal, so switching its object off at the end hides the
        // whole popup at once.
        var modal = UiKit.Modal("PopupSetting", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(860, 1600), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(700, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "SETTINGS", 62, new Vector2(640, 90), new Vector2(0, 4));
        var close = UiKit.Button(Screens.BackKey.CloseButtonName, panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);

        // Each call returns the row for the opening animation and, through the out parameters, the
        // knob, the off cover and the button. The five rows stand 180 apart at 520, 340, 160, -20
        // and -200; at 170 high that leaves 10 between them.
        var music = Row(panel.transform, "Music", UiArt.MusicNote, "MUSIC", 520f, out var musicKnob, out var musicOff, out var musicSwitch);
        var sound = Row(panel.transform, "Sound", UiArt.Speaker, "SOUND", 340f, out var soundKnob, out var soundOff, out var soundSwitch);
        // Hover tips: the mouse resting on a button explains it; some players would rather not see them.
        var tips = Row(panel.transform, "Tips", UiArt.Question, "HOVER TIPS", 160f, out var tipsKnob, out var tipsOff, out var tipsSwitch);

        // Built by hand and not through Row, because it holds a language button where the others
        // have a switch; its height and place still follow the same 180 step.
        var language = UiKit.Picture("LanguageRow", panel.transform, UiArt.SoftBox, new Vector2(760, 170), new Vector2(0, -20), Pin.Centre, C.White.WithAlpha(0.7f));
        UiKit.Picture("Icon", language.transform, UiArt.Globe, new Vector2(110, 110), new Vector2(40, 0), Pin.Left);
        UiKit.Label("Label", language.transform, "LANGUAGE", 46, new Vector2(260, 70), new Vector2(170, 0), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
        // The only language button. Its image is entry 0 of imgLanguage below, and its click
        // passes the same 0; a further language needs the next index in both places.
        var english = UiKit.Button("English", language.transform, UiArt.ButtonSky, new Vector2(270, 110), new Vector2(-30, 0), Pin.Right);
        UiKit.Label("Text", english.transform, "ENGLISH", 40, new Vector2(200, 70), new Vector2(-18, 4));
        UiKit.Picture("Tick", english.transform, UiArt.Tick, new Vector2(60, 60), new Vector2(8, 8), Pin.TopRight);

        // Numbers: the money format's letters or scientific notation; the button shows how money reads now.
        var numbers = UiKit.Picture("NotationRow", panel.transform, UiArt.SoftBox, new Vector2(760, 170), new Vector2(0, -200), Pin.Centre, C.White.WithAlpha(0.7f));
        UiKit.Picture("Icon", numbers.transform, UiArt.Coin, new Vector2(100, 100), new Vector2(45, 0), Pin.Left);
        UiKit.Label("Label", numbers.transform, "NUMBERS", 46, new Vector2(260, 70), new Vector2(170, 0), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
        var notation = UiKit.Button("Notation", numbers.transform, UiArt.ButtonSky, new Vector2(270, 110), new Vector2(-30, 0), Pin.Right);
        // Left empty here and handed to the popup as txtNotation, since its text depends on the
        // number format in use.
        var notationText = UiKit.Label("Text", notation.transform, "", 40, new Vector2(230, 70), new Vector2(0, 4));

        // Two buttons share one line: each is 365 wide with its middle 192 from the centre, so 384
        // - 365 = 19 is left between them.
        var saves = UiKit.Button("Saves", panel.transform, UiArt.ButtonGold, new Vector2(365, 130), new Vector2(-192, -385));
        UiKit.Label("Text", saves.transform, "SAVES", 44, new Vector2(320, 80), new Vector2(0, 6));
        var statistics = UiKit.Button("Statistics", panel.transform, UiArt.ButtonSky, new Vector2(365, 130), new Vector2(192, -385));
        UiKit.Label("Text", statistics.transform, "STATISTICS", 44, new Vector2(320, 80), new Vector2(0, 6));

        var privacy = UiKit.Button("Privacy", panel.transform, UiArt.ButtonGreen, new Vector2(600, 140), new Vector2(0, -550));
        UiKit.Picture("Icon", privacy.transform, UiArt.Shield, new Vector2(96, 96), new Vector2(30, 4), Pin.Left);
        UiKit.Label("Text", privacy.transform, "PRIVACY POLICY", 46, new Vector2(440, 80), new Vector2(50, 6));

        // Pinned to the panel's bottom edge, so it keeps its place there if the panel's height
        // changes.
        UiKit.Label("Version", panel.transform, "Garage Idle " + Application.version, 32, new Vector2(600, 50), new Vector2(0, 46), Pin.Bottom, C.InkSoft, bold: false, rim: false);

        // Gives the component the parts it has to change later. The knobs and covers must be
        // paired correctly by name here, as nothing else ties a cover to its switch.
        var popup = modal.gameObject.AddComponent<PopupSetting>(p =>
        {
            p.iconMusic = musicKnob; p.iconSound = soundKnob;
            p.imageMusicOff = musicOff; p.imageSoundOff = soundOff;
            p.iconTips = tipsKnob; p.imageTipsOff = tipsOff;
            p.imgLanguage = new[] { english.GetComponent<Image>()! };
            p.sprSelectLanguage = UiArt.ButtonSky.Sprite;
            p.sprNotSelectLanguage = UiArt.ButtonSilver.Sprite;
            p.txtNotation = notationText;
            // Built after the settings, so they open over it.
            p.popupSaves = SaveScreens.BuildSavesPopup(canvas);
            p.popupStatistics = SaveScreens.BuildStatisticsPopup(canvas);
        });
        // The handlers are methods of the popup, so wiring has to wait until the component exists.
        notation.onClick.AddListener(popup.btnNotationClick);
        saves.onClick.AddListener(popup.OnClickSaves);
        statistics.onClick.AddListener(popup.OnClickStatistics);
        musicSwitch.onClick.AddListener(popup.btnMusicClick);
        soundSwitch.onClick.AddListener(popup.btnSoundClick);
        tipsSwitch.onClick.AddListener(popup.btnTipsClick);
        english.onClick.AddListener(() => popup.btnSelectLanguage(0));
        privacy.onClick.AddListener(popup.OnClickPrivacy);
        close.onClick.AddListener(popup.btnCloseClick);
        // A row or button added to the popup has to be added to this list too if it is to be
        // animated like the rest. The close button and version label are not listed in their own
        // right; they are children of the panel, which is.
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, music, sound, tips, language.transform, numbers.transform, saves.transform, statistics.transform, privacy.transform });
        // Done last, once the component, its clicks and the animation are all in place.
        modal.gameObject.SetActive(false);
        return popup;
    }

    // A switch row: icon, name, and a sliding switch whose knob sits at ±45. The switch's "off" cover greys the
    // track, writes OFF and strikes through the row's icon.
    private static Transform Row(Transform panel, string name, UiPicture icon, string label, float y, out Image knob, out Image off, out Button button)
    {
        // The y is the row's middle measured from the panel's centre, upwards positive, so the
        // caller's numbers fall from row to row.
        var row = UiKit.Picture(name + "Row", panel, UiArt.SoftBox, new Vector2(760, 170), new Vector2(0, y), Pin.Centre, C.White.WithAlpha(0.7f));
        // The icon's middle follows from these numbers: the row's left edge is at -380, and 40 of
        // margin plus half of 110 gives -285. Moving or resizing the icon means moving the strike
        // below as well.
        UiKit.Picture("Icon", row.transform, icon, new Vector2(110, 110), new Vector2(40, 0), Pin.Left);
        UiKit.Label("Label", row.transform, label, 46, new Vector2(260, 70), new Vector2(170, 0), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
        // Centred on its own middle: the knob's ±45 is counted from there.
        button = UiKit.Button(name + "Switch", row.transform, UiArt.SwitchTrack, new Vector2(200, 96), new Vector2(230, 0));
        // The button's own picture carries the "on" colour all the time; the off state is shown by
        // covering it, not by tinting it again.
        button.GetComponent<Image>()!.color = SwitchOn;
        // Written on the left half, because the knob rests on the right when the switch is on; OFF
        // goes on the right for the opposite reason.
        UiKit.Label("On", button.transform, "ON", 36, new Vector2(90, 60), new Vector2(-45, 2));
        // Exactly the track's size and created after the ON label, so it hides both. Its label and
        // the strike are its children and therefore appear and disappear with it.
        off = UiKit.Picture("Off", button.transform, UiArt.SwitchTrack, new Vector2(200, 96), Vector2.Zero, Pin.Centre, SwitchOff);
        UiKit.Label("Text", off.transform, "OFF", 36, new Vector2(90, 60), new Vector2(45, 2));
        // The strike sits over the icon: the icon's middle is 285 left of the row's, the switch's 230 right of it.
        UiKit.Picture("Slash", off.transform, UiArt.OffSlash, new Vector2(110, 110), new Vector2(-515, 0));
        // Created after the cover, so that it stays visible on top of it in both states. It starts
        // in the on position, and the popup gets it to move later.
        knob = UiKit.Picture("Knob", button.transform, UiArt.SwitchKnob, new Vector2(92, 92), new Vector2(PopupSetting.KnobOn, 0));
        return row.transform;
    }

    /// <summary>The quit question, hidden; its "No" button is named as a close button, so Esc answers no.</summary>
    public static PopupExit BuildExitPopup(Transform canvas)
    {
        // The same build order as the settings popup, but the component is given no parts, because
        // none of these texts change.
        var modal = UiKit.Modal("PopupExit", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(820, 760), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(660, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, ExitTitle, 60, new Vector2(600, 90), new Vector2(0, 4));
        UiKit.Picture("Door", panel.transform, UiArt.Door, new Vector2(210, 210), new Vector2(0, 150));
        UiKit.Label("Question", panel.transform, ExitQuestion, 50, new Vector2(720, 80), new Vector2(0, -20), Pin.Centre, C.Ink, rim: false);
        UiKit.Label("Note", panel.transform, ExitNote, 38, new Vector2(720, 60), new Vector2(0, -90), Pin.Centre, C.InkSoft, bold: false, rim: false);
        // The shared close name belongs to this button because the panel has no separate close
        // cross; renaming it would take away what Esc looks for.
        var no = UiKit.Button(Screens.BackKey.CloseButtonName, panel.transform, UiArt.ButtonSky, new Vector2(320, 140), new Vector2(-180, 80), Pin.Bottom);
        UiKit.Label("Text", no.transform, "NO", 60, new Vector2(280, 100), new Vector2(0, 6));
        // Mirrors the other button: both are 320 wide and centred 180 from the middle, which
        // leaves 40 between them.
        var yes = UiKit.Button("Yes", panel.transform, UiArt.ButtonCoral, new Vector2(320, 140), new Vector2(180, 80), Pin.Bottom);
        UiKit.Label("Text", yes.transform, "YES", 60, new Vector2(280, 100), new Vector2(0, 6));
        var popup = modal.gameObject.AddComponent<PopupExit>();
        no.onClick.AddListener(popup.btnNoClick);
        yes.onClick.AddListener(popup.btnYesClick);
        // The icon and the two texts are left out of the list and go along with the panel as its
        // children.
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, no.transform, yes.transform });
        modal.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The general settings widget in <paramref name="style"/>: a panel with sound, music and vibration rows. In the
    /// IphoneBar look each row has a sliding switch; in the CommonOnOff look each row is a picture that swaps.
    /// </summary>
    public static SettingsPopupController BuildSettingsWidget(Transform parent, SettingType style, Vector2 at = default)
    {
        // The style is part of the object's name, so two widgets of different looks under one
        // parent can be told apart.
        var panel = UiKit.Picture("SettingsWidget" + style, parent, UiArt.Panel, new Vector2(700, 640), at);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(560, 110), new Vector2(0, 44), Pin.Top);
        UiKit.Label("Title", ribbon.transform, style == SettingType.IphoneBar ? "SWITCHES" : "QUICK SETTINGS", 50, new Vector2(520, 80), new Vector2(0, 4));
        // This order, sound, music, vibration, sets the index for every array below. The
        // assignments to the component and the three click handlers rely on it, so a change here
        // must be made there too.
        var names = new[] { "Sound", "Music", "Vibrate" };
        var icons = new[] { UiArt.Speaker, UiArt.MusicNote, UiArt.Vibrate };
        var faces = new Image[3];
        // Stays all null in the CommonOnOff look, where the component swaps pictures and does not
        // slide anything.
        var knobs = new Image?[3];
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Row middles fall at 120, -40 and -200: a step of 160 for rows 140 high, so 20 is
            // left between them.
            var row = UiKit.Picture(names[i] + "Row", panel.transform, UiArt.SoftBox, new Vector2(600, 140), new Vector2(0, 120 - i * 160), Pin.Centre, C.White.WithAlpha(0.7f));
            UiKit.Label("Label", row.transform, names[i].ToUpperInvariant(), 44, new Vector2(260, 70), new Vector2(40, 0), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
            if (style == SettingType.IphoneBar)
            {
                UiKit.Picture("Icon", row.transform, icons[i], new Vector2(90, 90), new Vector2(10, 0), Pin.Centre);
                buttons[i] = UiKit.Button(names[i] + "Switch", row.transform, UiArt.SwitchTrackOn, new Vector2(200, 96), new Vector2(170, 0));
                // In this look the face is the button's own track picture, which the component
                // swaps between its on and off shapes.
                faces[i] = buttons[i].GetComponent<Image>()!;
                // Starts at 45, the component's default knob place for on. Its Start then sets the
                // knob to the stored state without sliding.
                knobs[i] = UiKit.Picture("Knob", buttons[i].transform, UiArt.SwitchKnob, new Vector2(92, 92), new Vector2(45, 0));
            }
            else
            {
                buttons[i] = UiKit.Button(names[i] + "Switch", row.transform, UiArt.ButtonSky, new Vector2(140, 120), new Vector2(190, 0));
                // Here the face is a picture laid on the button, so swapping it changes the icon
                // and leaves the button's background alone.
                faces[i] = UiKit.Picture("Face", buttons[i].transform, icons[i], new Vector2(96, 96), new Vector2(0, 4));
            }
        }
        var widget = panel.gameObject.AddComponent<SettingsPopupController>(c =>
        {
            // Has to be set before the component's Start runs, since Start chooses by it how the
            // stored states are applied; the default is CommonOnOff.
            c.currentSettingType = style;
            c.shapeSound = faces[0]; c.shapeMusic = faces[1]; c.shapeVibrate = faces[2];
            c.btnSound = knobs[0]; c.btnMusic = knobs[1]; c.btnVibrate = knobs[2];
            // Both looks' pictures are given whatever the style: the shape pair serves all three
            // sliding switches, while the pairs below belong to one setting each and are used only
            // in the CommonOnOff look.
            c.shapeOn = UiArt.SwitchTrackOn.Sprite; c.shapeOff = UiArt.SwitchTrackOff.Sprite;
            c.soundOn = UiArt.Speaker.Sprite; c.soundOff = UiArt.SpeakerOff.Sprite;
            c.musicOn = UiArt.MusicNote.Sprite; c.musicOff = UiArt.MusicNoteOff.Sprite;
            c.vibrateOn = UiArt.Vibrate.Sprite; c.vibrateOff = UiArt.VibrateOff.Sprite;
        });
        // The name also has a form taking a state and a time; a click binds to the one without
        // parameters, which flips the current state.
        buttons[0].onClick.AddListener(widget.soundInteract);
        buttons[1].onClick.AddListener(widget.musicInteract);
        buttons[2].onClick.AddListener(widget.VibrateInteract);
        return widget;
    }
}
