namespace CakeGame;

/// <summary>The kinds of egg; the number is also the index into the score list and the egg's sprites.</summary>
public enum TypeEgg { EggRotten = 0, EggNormal = 1, EggGold = 2, EggDiamond = 3 }
