using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Shop;

// The shop's and the ad break's counts reach the quests here, so the shop's own files name no quest screen.
public sealed partial class ItemUiIAP
{
    static partial void UpdateQuest(int id, int amount) => PopupQuest.UpdateQuest(id, amount);
    static partial void UpdateQuestDaily(int id, int amount) => PopupQuest.UpdateQuestDaily(id, amount);
}

public sealed partial class ControlAds
{
    static partial void UpdateQuest(int id, int amount) => PopupQuest.UpdateQuest(id, amount);
    static partial void UpdateQuestDaily(int id, int amount) => PopupQuest.UpdateQuestDaily(id, amount);
}
