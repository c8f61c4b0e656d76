namespace CakeGame;

/// <summary>Which bowl of the mixing step a <see cref="Twist_Quo"/> stirs.</summary>
public enum TypeBowlBaking { Bowl_1 = 0, Bowl_2 = 1, Bowl_3 = 2, Bowl_big = 3 }

/// <summary>What a finished swipe in the pouring view meant.</summary>
public enum SwipeDirection { None = 0, Up = 1, Down = 2, Left = 3, Right = 4 }
