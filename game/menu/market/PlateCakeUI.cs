namespace CakeGame;

/// <summary>
/// A saved cake drawn from its record in user-interface images: the plate with its foot stand or the
/// VIP stand, the slot arrangement of the cake's type with its slices, and the body-pattern layers of
/// each floor (inside the type's arrangement, so they show and hide with it).
/// </summary>
public sealed class PlateCakeUI : Component
{
    public const string PlateFolder = "UI/Orlo/plate/", FootFolder = "UI/Orlo/cakestand/", VipFolder = "UI/Orlo/cakestand/vip/";

    public GameObject? posCakeWeding, posCakeShort, posCakeCircle, posCake3Floor;
    public Image? plate, foot, vip;
    public GameObject? floor1CakeWeddingObj, floor2CakeWeddingObj, floorCakeShortObj, floorCakeCircleObj,
        floorCakeCilynderObj, floorCakeFlatObj, floorCakeCircle3FloorObj;
    /// <summary>The record shown; the caller sets it before <see cref="ShowPlateUI"/>.</summary>
    public PlateData? plateData;

    /// <summary>
    /// Builds a cake type's arrangement (and sets its fields) the first time a record of that type is
    /// shown, so a list of many cakes makes only the slots its cakes use.
    /// </summary>
    public Action<PlateCakeUI, TypeCake>? buildArrangement;

    /// <summary>Lays <see cref="plateData"/> into the pictures: stand, arrangement, patterns, slices.</summary>
    public void ShowPlateUI()
    {
        var d = plateData;
        if (d is null) return;
        if (d.showFootVip != 0)
        {
            SetActive(plate, false);
            SetActive(foot, false);
            ShowPicture(vip, VipFolder, d.nameFileVip, "VIP stand");
        }
        else
        {
            ShowPicture(plate, PlateFolder, d.nameFilePlate, "plate");
            // The record names the table's foot stand for every cake, but only the wedding cake stood on it.
            if (d.typeCake == (int)TypeCake.CakeWedding) ShowPicture(foot, FootFolder, d.nameFileFoot, "foot stand");
            else SetActive(foot, false);
        }

        var arrangement = ArrangementOf(d.typeCake);
        if (arrangement is null || !arrangement) return; // an unknown type shows only its stand
        arrangement.SetActive(true);
        switch ((TypeCake)d.typeCake)
        {
            case TypeCake.CakeShort:
                SelectPattern(floorCakeShortObj, d.floorCakeShortName);
                break;
            case TypeCake.CakeRotund:
                SelectPattern(floorCakeCircleObj, d.floorCakeCircleName);
                break;
            case TypeCake.Cake3Floor:
                SelectPattern(floorCakeFlatObj, d.floorCakeFlatName);
                SelectPattern(floorCakeCircle3FloorObj, d.floorCakeCircle3FloorName);
                SelectPattern(floorCakeCilynderObj, d.floorCakeCilynderName);
                break;
            case TypeCake.CakeWedding:
                SelectPattern(floor1CakeWeddingObj, d.floor1CakeWeddingName);
                SelectPattern(floor2CakeWeddingObj, d.floor2CakeWeddingName);
                break;
        }

        var slots = arrangement.GetComponent<PosFloor>()?.sliceCakes;
        if (slots is null || d.sliceCakeDatas is null) return;
        // Slices beyond the arrangement's slots are not shown.
        for (int i = 0; i < d.sliceCakeDatas.Count && i < slots.Count; i++)
        {
            if (!slots[i]) continue;
            slots[i].sliceCakeData = d.sliceCakeDatas[i];
            slots[i].Show();
        }
    }

    /// <summary>The slot arrangement of a cake type, built when first asked for; null for any other value.</summary>
    public GameObject? ArrangementOf(int typeCake)
    {
        if (typeCake < (int)TypeCake.CakeShort || typeCake > (int)TypeCake.CakeWedding) return null;
        var found = Arrangement(typeCake);
        if ((found is null || !found) && buildArrangement is not null)
        {
            buildArrangement(this, (TypeCake)typeCake);
            found = Arrangement(typeCake);
        }
        return found;
    }

    private GameObject? Arrangement(int typeCake) => typeCake switch
    {
        (int)TypeCake.CakeShort => posCakeShort,
        (int)TypeCake.CakeRotund => posCakeCircle,
        (int)TypeCake.Cake3Floor => posCake3Floor,
        (int)TypeCake.CakeWedding => posCakeWeding,
        _ => null,
    };

    private IEnumerable<GameObject?> Layers()
    {
        yield return floor1CakeWeddingObj;
        yield return floor2CakeWeddingObj;
        yield return floorCakeShortObj;
        yield return floorCakeCircleObj;
        yield return floorCakeCilynderObj;
        yield return floorCakeFlatObj;
        yield return floorCakeCircle3FloorObj;
    }

    /// <summary>Hides the pattern layers, the plate and both stands and the four arrangements.</summary>
    public void HideAll()
    {
        ShowUIDeTail();
        SetActive(plate, false);
        SetActive(foot, false);
        SetActive(vip, false);
        foreach (var a in new[] { posCakeWeding, posCakeShort, posCakeCircle, posCake3Floor }) SetActive(a, false);
    }

    /// <summary>The detail shows the slices bare: the pattern layers go.</summary>
    public void ShowUIDeTail()
    {
        foreach (var layer in Layers()) SetActive(layer, false);
    }

    public void HideChildInObj(GameObject? obj)
    {
        if (obj is null || !obj) return;
        for (int i = 0; i < obj.transform.childCount; i++) obj.transform.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Shows the pattern layers of the current cake's type.</summary>
    public void SetChecksObj()
    {
        var type = ManagerSlots.Get<Gamemanager>()?.cake?.typeCake;
        switch (type)
        {
            case TypeCake.CakeShort: SetActive(floorCakeShortObj, true); break;
            case TypeCake.CakeRotund: SetActive(floorCakeCircleObj, true); break;
            case TypeCake.Cake3Floor:
                SetActive(floorCakeCilynderObj, true);
                SetActive(floorCakeFlatObj, true);
                SetActive(floorCakeCircle3FloorObj, true);
                break;
            case TypeCake.CakeWedding:
                SetActive(floor1CakeWeddingObj, true);
                SetActive(floor2CakeWeddingObj, true);
                break;
        }
    }

    /// <summary>
    /// Within a layer the child whose picture has the stored name shows and the others hide, except
    /// children named with "check", which keep their state. A name no child has (no pattern was chosen,
    /// or its picture is not in this build) shows the layer's first child, the plain body.
    /// </summary>
    public static void SelectPattern(GameObject? layer, string? name)
    {
        if (layer is null || !layer) return;
        var t = layer.transform;
        bool found = false;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            bool match = name is not null && child.GetComponent<Image>()?.sprite?.name == name;
            if (match) { child.SetActive(true); found = true; }
            else if (!child.name.Contains("check", StringComparison.Ordinal)) child.SetActive(false);
        }
        if (!found && t.childCount > 0 && !t.GetChild(0).gameObject.name.Contains("check", StringComparison.Ordinal))
            t.GetChild(0).gameObject.SetActive(true);
    }

    private static void ShowPicture(Image? image, string folder, string? name, string what)
    {
        if (image is null || !image) return;
        image.gameObject.SetActive(true);
        var sprite = SaleRules.SpriteFromRecord(folder, name, what);
        image.sprite = sprite;
        // An image without a picture would draw as a plain box.
        image.enabled = sprite is not null;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c is not null && c) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}
