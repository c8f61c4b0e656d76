namespace CakeGame;

/// <summary>The brushes of the drawing mode.</summary>
public enum TypeBrush { Ink = 0, Pencil = 1, Eraser = 2 }
