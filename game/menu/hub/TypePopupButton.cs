namespace CakeGame;

/// <summary>The hub's houses; the payload of OnShowPopupButton.</summary>
public enum TypePopupButton { Bakery = 0, Library = 1, Market = 2, Minigame = 3 }
