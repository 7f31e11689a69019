using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Settings;

namespace GarageIdle.Game.Screens;

/// <summary>The settings popup and the quit question of the HUD (the shop's controller opens the settings from the cog).</summary>
public sealed partial class GameUIManager
{
    public Button? buttonSetting;
    public PopupSetting? popupSetting;
    public PopupExit? popupExit;

    /// <summary>Asks whether to quit (Esc with nothing open, or Backspace held).</summary>
    public void ShowExitQuestion() => popupExit?.gameObject.SetActive(true);
}
