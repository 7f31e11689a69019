using GarageIdle.Engine;
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Presentation.Settings;

/// <summary>
/// The quit question. "No" closes it; "Yes" asks the host to end the run, which sends the quit notification so the
/// garage records its exit time and saves, as closing the window does.
/// </summary>
public sealed class PopupExit : Component
{
    public void btnNoClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
    }

    public void btnYesClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        Application.Quit();
    }
}
