namespace GarageIdle.Game.Shop;

/// <summary>Shop section kinds; the name is part of some save keys, so the names must not change.</summary>
public enum EnumShop { Iap = 0, InInstantMoney = 1, Booster = 2 }
