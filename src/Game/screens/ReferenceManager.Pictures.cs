using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Screens;

/// <summary>The shared pictures of the HUD and station screens, and the people and names of the three stations.</summary>
public sealed partial class ReferenceManager
{
    /// <summary>Main upgrade button backgrounds: can be bought, cannot.</summary>
    public Sprite InteractableBtn = UiArt.ButtonGreen.Sprite;
    public Sprite NotInteractableBtn = UiArt.ButtonSilver.Sprite;
    /// <summary>The arrow over an upgrade that can be bought.</summary>
    public Sprite ArrowCanUpgrade = UiArt.ArrowUp.Sprite;

    /// <summary>Station row buttons: upgrade, unlock (level 0), cannot afford.</summary>
    public Sprite UpgradeGreen = UiArt.ButtonGreen.Sprite;
    public Sprite UpgradeRed = UiArt.ButtonCoral.Sprite;
    public Sprite UpgradeSilver = UiArt.ButtonSilver.Sprite;
    /// <summary>Station row backgrounds: affordable, not affordable, at the top level.</summary>
    public Sprite UpgradeBGInteractable = UiArt.RowAffordable.Sprite;
    public Sprite UpgradeBGNotInteractable = UiArt.RowLocked.Sprite;
    public Sprite UpgradeBGMax = UiArt.RowMax.Sprite;

    private readonly StationData[]?[] _stations = new StationData[]?[GameContent.MapCount];

    /// <summary>Per station of the current map: the person's portrait and name and the station's name.</summary>
    public StationData[] stationDatas => StationsOf(GarageIdle.Game.Core.PlayerPrefsSave.currentMap);

    /// <summary>Map <paramref name="map"/>'s crew, made once with their portraits.</summary>
    public StationData[] StationsOf(int map)
    {
        int m = Math.Clamp(map, 0, GameContent.MapCount - 1);
        if (_stations[m] is { } made) return made;
        var stations = GameContent.Stations(m);
        for (int i = 0; i < stations.Length; i++) stations[i].stationPersonSprite ??= UiArt.Portrait(i, m).Sprite;
        return _stations[m] = stations;
    }
}
