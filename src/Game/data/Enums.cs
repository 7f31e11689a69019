namespace GarageIdle.Game.Data;

/// <summary>Game-wide enumerations. Values are stored in the tables and the save store as their numbers.</summary>
public static class EnumGame
{
    public enum TypeUpgrade { Speed = 0, Price = 1, Slot = 2 }
}

public enum ItemBuffType { Speed = 0, SpeedLevel = 1, LevelUpReward = 2, EXP = 3, PriceLevel = 4 }

public enum TypeReward { Diamond = 0, InstantMoney = 1, x2Speed = 2, x2Money = 3 }

public enum TypeDailyQuestReward { Diamond1 = 0, Diamond2 = 1, Coin1 = 2, Coin2 = 3, Coin3 = 4, X2Money = 5 }
