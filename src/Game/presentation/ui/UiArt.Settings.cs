using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>Pictures of the hints, the settings popup and the exit question.</summary>
public static partial class UiArt
{
    /// <summary>A white ring with a soft inner edge: the pulse that grows out from where a hint points.</summary>
    public static UiPicture PulseRing => Get("pulse_ring", 128, 128, Vector4.Zero, c =>
    {
        c.StrokeCircle(V(64, 64), 56, 8, Color.white);
        c.StrokeCircle(V(64, 64), 49, 6, Color.white.WithAlpha(0.35f));
        c.StrokeCircle(V(64, 64), 43, 5, Color.white.WithAlpha(0.12f));
    });

    /// <summary>A speech bubble body with a small tail at the bottom middle, sliced so it stretches to the text.</summary>
    public static UiPicture Bubble => Get("bubble", 128, 128, new Vector4(40, 52, 40, 40), c =>
    {
        c.FillRoundedRect(0, 6, 128, 104, 34, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(0, 0, 128, 102, 34, C.Outline);
        c.FillRoundedRectGradient(5, 5, 118, 92, 29, Color.white, C.Cream);
        c.FillPolygon(stackalloc Vector2[] { V(50, 98), V(78, 98), V(64, 124) }, C.Outline);
        c.FillPolygon(stackalloc Vector2[] { V(55, 95), V(73, 95), V(64, 114) }, C.Cream);
    });

    /// <summary>The settings cog.</summary>
    public static UiPicture Gear => Icon("gear", c =>
    {
        Span<Vector2> teeth = stackalloc Vector2[32];
        for (int i = 0; i < 32; i++)
        {
            // Eight teeth: each is four corners, two out and two in.
            int tooth = i / 4, k = i % 4;
            float a0 = tooth * MathF.Tau / 8f;
            float a = a0 + (k switch { 0 => -0.30f, 1 => -0.17f, 2 => 0.17f, _ => 0.30f });
            float r = k is 1 or 2 ? 58f : 44f;
            teeth[i] = V(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
        }
        Outlined(c, teeth, C.Silver, C.SilverEdge, 6);
        c.FillCircle(V(64, 64), 40, C.Silver);
        c.Arc(V(64, 64), V(34, 34), 200, 250, 6, Color.white.WithAlpha(0.7f));
        c.FillCircle(V(64, 64), 18, C.SilverEdge);
        c.FillCircle(V(64, 64), 12, C.NavyDeep);
    });

    /// <summary>A pair of quavers: music.</summary>
    public static UiPicture MusicNote => Icon("music_note", DrawMusicNote);

    /// <summary>The music picture struck through: music off.</summary>
    public static UiPicture MusicNoteOff => Icon("music_note_off", c => { DrawMusicNote(c); DrawSlash(c); });

    private static void DrawMusicNote(PixelCanvas c)
    {
        var ink = C.NavyDeep;
        c.FillPolygon(stackalloc Vector2[] { V(46, 24), V(104, 12), V(104, 30), V(46, 42) }, ink);
        c.Line(V(49, 30), V(49, 92), 10, ink);
        c.Line(V(101, 18), V(101, 80), 10, ink);
        c.FillEllipse(V(36, 94), V(20, 15), ink, -20f);
        c.FillEllipse(V(88, 82), V(20, 15), ink, -20f);
        c.FillEllipse(V(32, 90), V(6, 4), Color.white.WithAlpha(0.45f), -20f);
        c.FillEllipse(V(84, 78), V(6, 4), Color.white.WithAlpha(0.45f), -20f);
    }

    /// <summary>A loudspeaker with two sound waves: game sounds.</summary>
    public static UiPicture Speaker => Icon("speaker", DrawSpeaker);

    public static UiPicture SpeakerOff => Icon("speaker_off", c => { DrawSpeaker(c); DrawSlash(c); });

    private static void DrawSpeaker(PixelCanvas c)
    {
        var ink = C.NavyDeep;
        c.FillRoundedRect(14, 46, 26, 36, 6, ink);
        c.FillPolygon(stackalloc Vector2[] { V(34, 48), V(70, 18), V(70, 110), V(34, 80) }, ink);
        c.Arc(V(72, 64), V(18, 22), -50, 50, 8, ink);
        c.Arc(V(72, 64), V(36, 40), -50, 50, 8, ink);
    }

    /// <summary>A phone shaking: vibration.</summary>
    public static UiPicture Vibrate => Icon("vibrate", DrawVibrate);

    public static UiPicture VibrateOff => Icon("vibrate_off", c => { DrawVibrate(c); DrawSlash(c); });

    private static void DrawVibrate(PixelCanvas c)
    {
        var ink = C.NavyDeep;
        c.FillRoundedRect(42, 14, 44, 100, 10, ink);
        c.FillRoundedRect(48, 24, 32, 74, 4, C.Sky);
        c.FillCircle(V(64, 106), 4, Color.white);
        foreach (float s in new[] { -1f, 1f })
        {
            float x = 64 + s * 34;
            c.Line(V(x, 40), V(x + s * 6, 52), 6, ink);
            c.Line(V(x + s * 6, 52), V(x, 64), 6, ink);
            c.Line(V(x, 64), V(x + s * 6, 76), 6, ink);
            c.Line(V(x + s * 6, 76), V(x, 88), 6, ink);
        }
    }

    /// <summary>A shield with a tick: the privacy policy.</summary>
    public static UiPicture Shield => Icon("shield", c =>
    {
        Vector2[] shield = { V(64, 10), V(110, 26), V(106, 70), V(64, 118), V(22, 70), V(18, 26) };
        Outlined(c, shield, C.Green, C.GreenEdge, 6);
        c.FillPolygon(stackalloc Vector2[] { V(64, 18), V(102, 31), V(99, 66), V(64, 106) }, C.GreenDeep.WithAlpha(0.45f));
        c.Line(V(42, 64), V(58, 82), 12, Color.white);
        c.Line(V(58, 82), V(88, 46), 12, Color.white);
    });

    /// <summary>An open door with an arrow leaving it: quit.</summary>
    public static UiPicture Door => Icon("door", c =>
    {
        c.FillRoundedRect(22, 12, 64, 106, 8, C.Navy);
        c.FillRoundedRect(30, 20, 48, 90, 4, C.NavyDeep);
        c.FillPolygon(stackalloc Vector2[] { V(30, 20), V(62, 30), V(62, 118), V(30, 110) }, C.Coral);
        c.FillCircle(V(54, 70), 4, C.Gold);
        Vector2[] arrow = { V(70, 56), V(96, 56), V(96, 40), V(122, 64), V(96, 88), V(96, 72), V(70, 72) };
        Outlined(c, arrow, C.Gold, C.GoldEdge, 4);
    });

    /// <summary>The switch track, tinted green when on and grey when off.</summary>
    public static UiPicture SwitchTrack => Get("switch_track", 96, 48, new Vector4(23, 23, 23, 23), c =>
    {
        c.FillRoundedRect(0, 0, 96, 48, 24, Color.white);
    });

    /// <summary>The round knob of a switch, with a rim and a highlight.</summary>
    public static UiPicture SwitchKnob => Get("switch_knob", 96, 96, Vector4.Zero, c =>
    {
        c.FillCircle(V(48, 52), 44, new Color(0, 0, 0, 0.25f));
        c.FillCircle(V(48, 48), 44, C.SilverEdge);
        c.FillCircle(V(48, 46), 40, Color.white);
        c.Arc(V(48, 46), V(30, 30), 200, 250, 6, C.Cream);
    });

    /// <summary>The diagonal bar laid over an icon whose switch is off.</summary>
    public static UiPicture OffSlash => Icon("off_slash", DrawSlash);

    private static void DrawSlash(PixelCanvas c)
    {
        c.Line(V(18, 18), V(110, 110), 20, Color.white);
        c.Line(V(18, 18), V(110, 110), 12, C.Red);
    }

    /// <summary>Switch tracks for pictures that swap rather than tint: green on, grey off.</summary>
    public static UiPicture SwitchTrackOn => Get("switch_track_on", 96, 48, new Vector4(23, 23, 23, 23), c => c.FillRoundedRect(0, 0, 96, 48, 24, C.Green));
    public static UiPicture SwitchTrackOff => Get("switch_track_off", 96, 48, new Vector4(23, 23, 23, 23), c => c.FillRoundedRect(0, 0, 96, 48, 24, Color.Hex("#9AA3AE")));

    /// <summary>A tick in a green disc: the chosen language.</summary>
    public static UiPicture Tick => Icon("tick", c =>
    {
        c.FillCircle(V(64, 66), 56, C.GreenEdge);
        c.FillCircle(V(64, 62), 54, C.Green);
        c.Line(V(36, 64), V(56, 84), 16, Color.white);
        c.Line(V(56, 84), V(94, 42), 16, Color.white);
    });
}
