namespace GarageIdle.Game.Screens;

// Counts that other screens leave as hooks reach the quests here.
public sealed partial class PopupOffline
{
    static partial void UpdateQuest(int id, int amount) => PopupQuest.UpdateQuest(id, amount);
}
