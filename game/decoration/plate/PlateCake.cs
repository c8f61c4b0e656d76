namespace CakeGame;

/// <summary>
/// The decoration scene's plate: the slots the caught slices land in, the slices lying on it, the plate
/// and stands under the cake, and the builder of the saved-cake record. The body patterns and colours of
/// the floors are in PlateCake.Body.cs.
/// </summary>
public sealed partial class PlateCake : Component, ISlicePlate
{
    public GameObject? posCakeWeding, posCakeShort, posCakeCircle, posCake3Floor;
    public List<Transform> listPosCakeWeding = new(), listPosCakeShort = new(), listPosCakeCircle = new(), listPosCake3Floor = new();
    /// <summary>The landing places of the current cake type, slice i on listPos[i].</summary>
    public List<Transform> listPos = new();
    public Transform startPos = null!;
    public Transform startPosDrop = null!;
    public SpriteRenderer? plate, foot, vip;
    public int isUI;
    public PlateData plateData = new();
    public List<SliceCake> sliceCakes = new();
    public int indexSaveScrenshot;
    public bool showFootVip;
    public bool isSetBody;
    public bool isSetPlate;
    public bool isAddStamp;
    public bool isDrawStamp;
    public bool addEffectAble = true;

    public const float PlateYWedding = -9.5f, PlateYOther = -11.8f;

    List<Transform> ISlicePlate.listPos => listPos;
    Transform ISlicePlate.startPos => startPos;
    Transform ISlicePlate.startPosDrop => startPosDrop;
    List<SliceCake> ISlicePlate.sliceCakes => sliceCakes;

    private static Cake? CurrentCake => BakingManagers.Manager?.cake;

    protected override void Start()
    {
        if (isUI != 0) return;
        sliceCakes = new List<SliceCake>();
        plateData = new PlateData();
        StartBody();
        SetListPositionSlice();
        var type = CurrentCake?.typeCake ?? TypeCake.CommingSoon;
        var p = transform.position;
        transform.position = new Vector3(p.X, type == TypeCake.CakeWedding ? PlateYWedding : PlateYOther, p.Z);
        if (foot) foot!.gameObject.SetActive(type == TypeCake.CakeWedding);
        StartPlates();
    }

    /// <summary>Picks the landing places of the current cake type; any other type leaves them as they are.</summary>
    public void SetListPositionSlice()
    {
        switch (CurrentCake?.typeCake)
        {
            case TypeCake.CakeShort: listPos = listPosCakeShort; break;
            case TypeCake.CakeRotund: listPos = listPosCakeCircle; break;
            case TypeCake.Cake3Floor: listPos = listPosCake3Floor; break;
            case TypeCake.CakeWedding: listPos = listPosCakeWeding; break;
        }
    }

    /// <summary>Whether the design bonus applies: a body pattern, a plate or stand, and at least one placed stamp.</summary>
    public bool CheckBonusDesign()
    {
        var canvas = GameObject.Find("CanvasStamp");
        if (canvas is not null && canvas.transform.childCount > 0) isAddStamp = true;
        return isSetBody && isSetPlate && isAddStamp;
    }

    /// <summary>The sell price of a cake of base price <paramref name="p"/> at a grade, with or without the design bonus.</summary>
    public static int PriceFor(int p, LevelComplete grade, bool bonus)
    {
        int price = grade switch
        {
            LevelComplete.Bad => p,
            LevelComplete.Good => p + (int)(p * 0.4f),
            LevelComplete.Great => p + (int)(p * 0.7f),
            LevelComplete.Perfect => 2 * p,
            _ => 0,
        };
        if (bonus) price += (int)(p * 0.1f);
        return price;
    }

    /// <summary>A new saved-cake record of the current cake and this plate.</summary>
    public PlateData GetPlateData()
    {
        var gm = BakingManagers.Manager;
        var cake = gm?.cake;
        var d = new PlateData
        {
            ID = gm?.plateDatasObj.plateDatas.Count ?? 0,
        };
        if (cake is not null)
        {
            d.typeCake = (int)cake.typeCake;
            d.stateAfterGrill = (int)cake.stateAfterGrill;
            d.levelComplete = (int)cake.levelComplete;
            d.price = PriceFor(cake.price, cake.levelComplete, CheckBonusDesign());
            d.giftCoin = cake.giftCoin;
            d.giftDiamond = cake.giftDiamond;
            d.star = cake.star;
            d.boxGift = cake.boxGift;
            d.timeSecondSell = cake.timeSecondSell;
        }
        d.typeSell = (int)TypeSell.New;
        d.nameFilePlate = plate?.sprite?.name;
        d.nameFileFoot = foot?.sprite?.name;
        d.nameFileVip = vip?.sprite?.name;
        d.showFootVip = vip && vip!.gameObject.activeSelf ? 1 : 0;
        d.floor1CakeWeddingName = plateData.floor1CakeWeddingName;
        d.floor2CakeWeddingName = plateData.floor2CakeWeddingName;
        d.floorCakeShortName = plateData.floorCakeShortName;
        d.floorCakeCircleName = plateData.floorCakeCircleName;
        d.floorCakeCilynderName = plateData.floorCakeCilynderName;
        d.floorCakeFlatName = plateData.floorCakeFlatName;
        d.floorCakeCircle3FloorName = plateData.floorCakeCircle3FloorName;
        foreach (var s in sliceCakes)
        {
            if (!s) continue;
            d.sliceCakeDatas.Add(new SliceCakeData
            {
                typeSlice = (int)s.typeSlice,
                isShowCream = s.cream && s.cream!.activeSelf ? 1 : 0,
                isCut = s.isSlice ? 1 : 0,
                stateAfterGrill = d.stateAfterGrill,
                indexBandage = s.indexBandage,
            });
        }
        d.indexSaveScrenshot = indexSaveScrenshot;
        return d;
    }
}
