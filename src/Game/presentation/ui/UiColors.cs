using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// The interface's colours: warm cream panels, a deep navy frame, candy-green "go" buttons, coral for unlocks,
/// gold for money and maximums. Every screen draws from this one set so the HUD and popups read as one game.
/// </summary>
public static class UiColors
{
    public static readonly Color Navy = Color.Hex("#1F3A5F");
    public static readonly Color NavyDeep = Color.Hex("#142840");
    public static readonly Color NavyLight = Color.Hex("#2F5A8A");
    public static readonly Color Sky = Color.Hex("#43B0F1");
    public static readonly Color SkyDeep = Color.Hex("#1E86CF");

    public static readonly Color Cream = Color.Hex("#FFF7E8");
    public static readonly Color CreamDeep = Color.Hex("#F3E2C3");
    public static readonly Color Sand = Color.Hex("#E6CFA3");

    public static readonly Color Green = Color.Hex("#62D255");
    public static readonly Color GreenDeep = Color.Hex("#2E9E37");
    public static readonly Color GreenEdge = Color.Hex("#1C6E27");

    public static readonly Color Coral = Color.Hex("#FF8A4C");
    public static readonly Color CoralDeep = Color.Hex("#E5532A");
    public static readonly Color CoralEdge = Color.Hex("#A8341A");

    public static readonly Color Silver = Color.Hex("#D5DAE1");
    public static readonly Color SilverDeep = Color.Hex("#A3ACB8");
    public static readonly Color SilverEdge = Color.Hex("#6E7785");

    public static readonly Color Gold = Color.Hex("#FFD447");
    public static readonly Color GoldDeep = Color.Hex("#F4A51C");
    public static readonly Color GoldEdge = Color.Hex("#B06A0B");

    public static readonly Color Gem = Color.Hex("#5FE3FF");
    public static readonly Color GemDeep = Color.Hex("#2A9BE8");
    public static readonly Color GemEdge = Color.Hex("#1B5FA8");

    public static readonly Color Purple = Color.Hex("#9B6BFF");
    public static readonly Color Red = Color.Hex("#F0483E");
    public static readonly Color RedDeep = Color.Hex("#B8262A");

    /// <summary>Body text on cream panels.</summary>
    public static readonly Color Ink = Color.Hex("#3A2E2A");
    public static readonly Color InkSoft = Color.Hex("#7A6A5E");
    public static readonly Color White = Color.Hex("#FFFFFF");
    /// <summary>The dark outline under white HUD text, so it reads over the bright garage.</summary>
    public static readonly Color Outline = Color.Hex("#1A2233");
    /// <summary>Dimmed backdrop behind an open popup.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.08f, 0.14f, 0.62f);
    public static readonly Color HudPill = new(0.08f, 0.13f, 0.22f, 0.78f);
}
