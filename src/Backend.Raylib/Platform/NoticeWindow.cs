using System.Numerics;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// A small window of its own for a message the player has to see when the game ends before its own window opens:
/// a copy started from an icon has no console, so a line written there reaches nobody. It is drawn in the game's
/// font and colours with the game's icon; OK, Enter, Space, Esc or the window's close button dismiss it.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 640;
    private const int Margin = 36, TitleSize = 30, BodySize = 22, ButtonWidth = 180, ButtonHeight = 58;

    private static readonly Color Back = new(24, 36, 64, 255);
    private static readonly Color Panel = new(36, 52, 88, 255);
    private static readonly Color Body = new(214, 226, 244, 255);
    private static readonly Color Button = new(46, 150, 250, 255);
    private static readonly Color ButtonLit = new(92, 178, 255, 255);

    /// <summary>
    /// Shows <paramref name="title"/> and <paramref name="message"/> until the player dismisses them. False when no
    /// window can open (no display, no OpenGL): then the console line is all there is. With
    /// <paramref name="screenshotPath"/> it saves frame <paramref name="frames"/> there and closes by itself, so a
    /// scripted run can look at it.
    /// </summary>
    public static bool Show(string title, string message, string? screenshotPath = null, int frames = 30)
    {
        if (DisplayCheck.Problem() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, 300, "Garage Idle");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var icon = WindowIcon.Make(128);
        Raylib.SetWindowIcon(icon);
        var iconTexture = Raylib.LoadTextureFromImage(icon);
        Raylib.SetTextureFilter(iconTexture, TextureFilter.Bilinear);
        Raylib.UnloadImage(icon);
        var bold = LoadFont("Bold", TitleSize);
        var regular = LoadFont("Regular", BodySize);
        try
        {
            float textWidth = Width - 2 * Margin - 16;
            var lines = Wrap(message, textWidth, s => Raylib.MeasureTextEx(regular, s, BodySize, 0).X);
            int lineHeight = BodySize + 8;
            int bodyTop = Margin + 92;
            int height = bodyTop + lines.Count * lineHeight + 28 + ButtonHeight + Margin;
            Raylib.SetWindowSize(Width, height);
            var monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - Width) / 2),
                (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
            var ok = new Rectangle((Width - ButtonWidth) / 2f, height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);

            for (int frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                    || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                var mouse = Raylib.GetMousePosition();
                bool over = Raylib.CheckCollisionPointRec(mouse, ok);
                if (over && Raylib.IsMouseButtonReleased(MouseButton.Left)) break;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back);
                Raylib.DrawRectangleRounded(new Rectangle(12, 12, Width - 24, height - 24), 0.06f, 8, Panel);
                Raylib.DrawTexturePro(iconTexture, new Rectangle(0, 0, iconTexture.Width, iconTexture.Height),
                    new Rectangle(Margin, Margin, 72, 72), Vector2.Zero, 0f, Color.White);
                Raylib.DrawTextEx(bold, title, new Vector2(Margin + 92, Margin + 20), TitleSize, 0, Color.White);
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(regular, lines[i], new Vector2(Margin + 8, bodyTop + i * lineHeight), BodySize, 0, Body);
                Raylib.DrawRectangleRounded(new Rectangle(ok.X, ok.Y + 5, ok.Width, ok.Height), 0.45f, 8, new Color(16, 80, 150, 255));
                Raylib.DrawRectangleRounded(ok, 0.45f, 8, over ? ButtonLit : Button);
                var label = Raylib.MeasureTextEx(bold, "OK", TitleSize, 0);
                Raylib.DrawTextEx(bold, "OK", new Vector2(ok.X + (ok.Width - label.X) / 2, ok.Y + (ok.Height - label.Y) / 2), TitleSize, 0, Color.White);
                bool last = screenshotPath != null && frame >= frames;
                if (last) RaylibHost.SaveScreenshot(screenshotPath!);
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        finally
        {
            Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
            Raylib.UnloadTexture(iconTexture);
            Raylib.CloseWindow();
        }
        return true;
    }

    private static Font LoadFont(string face, int size)
    {
        var cps = TextRenderer.Codepoints();
        if (FontSource.Load(face) is { } ttf)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", ttf, size, cps, cps.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>
    /// Lines of at most <paramref name="width"/> as <paramref name="measure"/> measures them, broken between words; a
    /// word longer than a line (a folder path) is broken after a '/' or '\' where it can be, else between letters.
    /// </summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined) <= width) { line = joined; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (measure(line) > width && line.Length > 1)
                {
                    int cut = Fit(line, width, measure);
                    int slash = line.LastIndexOfAny(new[] { '/', '\\' }, cut - 1);
                    if (slash > 0) cut = slash + 1;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    // The most leading letters of the text that fit, at least one.
    private static int Fit(string text, float width, Func<string, float> measure)
    {
        int n = 1;
        while (n < text.Length && measure(text[..(n + 1)]) <= width) n++;
        return n;
    }
}
