/*
 * Names the choices and states the game branches on; several values also serve as array indexes or
 * as bases for arithmetic, so their positions matter.
 */
namespace CakeGame;

// Stored as integers in the preference store and the saved records: never renumber.

public enum TypeCake { CakeShort = 0, CakeRotund = 1, Cake3Floor = 2, CakeWedding = 3, CommingSoon = 4 }

/// <summary>
/// Indexes the recipe arrays and the manager's stock counters, so Milk uses slot 6;
/// Cake.RecipeOrder sets the listing order separately.
/// </summary>
public enum BakingMaterial
{
    Eggs = 0, Butter = 1, Oil = 2, Wheatflour = 3, Sugar = 4, Vanilla = 5, Milk = 6, Cornstarch = 7, Bakingpowder = 8,
}

public enum StateAfterGrill { Unripe = 0, Ripe = 1, ScorchNormal = 2, ScorchedHigh = 3 }

public enum LevelComplete { Bad = 0, Good = 1, Great = 2, Perfect = 3 }

public enum TypeMinigame { CatchEgg = 0, ChickenFinding = 1, SmashCockroach = 2, CutCake = 3, ChickenJump = 4 }

public enum TypeTopper { Animal = 0, Chess = 1, Fantasy = 2, Flower = 3, Food = 4, Number = 5, Other = 6, Scifi = 7, Sport = 8, Vehicle = 9 }

/// <summary>
/// LoadEquipment adds a level index to EggWhisk20 or Oven20, so levels must stay consecutive:
/// Oven20 + 2 gives Oven60.
/// </summary>
public enum TypeItemTool { EggWhisk0 = 0, EggWhisk20 = 1, EggWhisk40 = 2, EggWhisk60 = 3, Oven0 = 4, Oven20 = 5, Oven40 = 6, Oven60 = 7 }

public enum TypeItemHouse { Bakery0 = 0, Bakery1 = 1, Bakery2 = 2, Bakery3 = 3, Minigame0 = 4, Minigame1 = 5, Minigame2 = 6, Minigame3 = 7 }

/// <summary>
/// InitGame falls back to Pink when the stored number is not defined here.
/// </summary>
public enum Weather { Pink = 0, Rain = 1, Viollet = 2, Yellow = 3 }

public enum StateGame { None = 0, Playing = 1, Pause = 2, GameOver = 3 }

public enum TypeSell { New = 0, Selling = 1, Sold = 2 }

public enum TypeCoin { Coin = 0, Diamond = 1 }
