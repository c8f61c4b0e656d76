namespace CakeGame;

/// <summary>The phase of the cut-and-catch step; the blade, the basket and the slices read it every frame.</summary>
public enum StateCutAndCatch
{
    Intro = 0,
    CutCake = 1,
    CatchCake = 2,
    SwipeCake = 3,
    ThrowSliceCakeToPlate = 4,
    Finish = 5,
}

/// <summary>The shape of one slice; stored in every saved slice, so the values never change.</summary>
public enum TypeSlice
{
    CakeShort_1 = 0,
    CakeShort_2 = 1,
    CakeShort_3 = 2,
    CakeCircle_1 = 3,
    CakeCircle_2 = 4,
    CakeCircle_3 = 5,
    CakeCircle_4 = 6,
    CakeCircle3Floor_1 = 7,
    CakeCircle3Floor_2 = 8,
    CakeCircle3Floor_3 = 9,
    CakeCircle3Floor_4 = 10,
    CakeWedding_1_1 = 11,
    CakeWedding_1_2 = 12,
    CakeWedding_2_1 = 13,
    CakeWedding_2_2 = 14,
    CakeCilynder_1 = 15,
    CakeCilynder_2 = 16,
    CakeCilynder_3 = 17,
    CakeFlat_1 = 18,
    CakeFlat_2 = 19,
}
