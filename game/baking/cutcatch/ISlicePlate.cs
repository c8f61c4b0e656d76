namespace CakeGame;

/// <summary>
/// The plate the caught slices are handed to. The cut step owns this face so that the decoration table,
/// which holds the real plate, depends on the step and never the other way round.
/// </summary>
public interface ISlicePlate
{
    Transform transform { get; }

    /// <summary>The landing places of the current cake type, slice i on listPos[i].</summary>
    List<Transform> listPos { get; }

    /// <summary>Start and end of the arcs toward the plate; the drops start from the end.</summary>
    Transform startPos { get; }
    Transform startPosDrop { get; }

    /// <summary>The slices lying on the plate, in landing order.</summary>
    List<SliceCake> sliceCakes { get; }

    /// <summary>Picks the landing places of the current cake type.</summary>
    void SetListPositionSlice();

    /// <summary>A new saved-cake record of the current cake on this plate.</summary>
    PlateData GetPlateData();
}
