namespace CakeGame;

/// <summary>
/// The decoration table of the scene "CutAndCatchCake": the plate the cut step lays the slices on, the
/// tables under it with the photo booth, and the template of the room's wall ("Prefabs/BGs"). The cut
/// step builds the scene and asks for the table; the table knows the step, never the other way round.
/// </summary>
public static class DecorationTable
{
    public static void AddTo(GameDefinition game)
    {
        game.Template(CutAndCatchCakeManager.TemplateBackgrounds, BuildBackgrounds);
        DecorationScreen.AddTo(game);
        PhotoBooth.AddTo(game);
    }

    /// <summary>The plate with its slots on the table row, the tables, the photo booth and the decoration screen.</summary>
    public static PlateCake Build(TypeCake type)
    {
        var go = new GameObject("PlateCake");
        go.transform.position = new Vector3(CutAndCatchCakeScene.PlateX, type == TypeCake.CakeWedding ? PlateCake.PlateYWedding : PlateCake.PlateYOther, 0);
        var plate = go.AddComponent<PlateCake>();
        // The defaults are the first items of the plate list, from the folders the market's miniature reads.
        plate.plate = CutAndCatchCakeScene.Sprite("plate", go.transform, Content.LoadSprite(PlateCatalogue.PlateFolder + PlateCatalogue.DefaultName(TypeItemPlate.Plate)), Vector3.Zero, -10);
        // A stand's top (90 px above its centre) carries the plate; a VIP stand carries the cake itself.
        plate.foot = CutAndCatchCakeScene.Sprite("foot", go.transform, Content.LoadSprite(PlateCatalogue.FootFolder + PlateCatalogue.DefaultName(TypeItemPlate.FootPlate)), new Vector3(0, -0.95f, 0), -12);
        plate.vip = CutAndCatchCakeScene.Sprite("vip", go.transform, Content.LoadSprite(PlateCatalogue.VipFolder + PlateCatalogue.DefaultName(TypeItemPlate.VipPlate)), new Vector3(0, -0.95f, 0), -12);
        plate.vip.gameObject.SetActive(false);
        plate.foot.gameObject.SetActive(type == TypeCake.CakeWedding);
        plate.startPos = Child(go.transform, "startPos", new Vector3(-16, 6, 0));
        plate.startPosDrop = Child(go.transform, "startPosDrop", new Vector3(0.5f, 8, 0));
        plate.listPosCakeShort = Slots(go.transform, "slotsShort", TypeCake.CakeShort);
        plate.listPosCakeCircle = Slots(go.transform, "slotsCircle", TypeCake.CakeRotund);
        plate.listPosCake3Floor = Slots(go.transform, "slots3Floor", TypeCake.Cake3Floor);
        plate.listPosCakeWeding = Slots(go.transform, "slotsWedding", TypeCake.CakeWedding);
        plate.SetListPositionSlice();
        (plate.posCakeShort, plate.posCakeCircle, plate.posCake3Floor, plate.posCakeWeding) =
            (plate.listPosCakeShort[0].parent!.gameObject, plate.listPosCakeCircle[0].parent!.gameObject,
             plate.listPosCake3Floor[0].parent!.gameObject, plate.listPosCakeWeding[0].parent!.gameObject);
        var booth = BuildTablesAndBooth();
        var menu = DecorationScreen.Build(type, plate);
        PhotoBooth.Build(booth, menu, plate, type);
        return plate;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>The landing places of a cake type on the plate: the floors rebuilt bottom to top, in slice order.</summary>
    public static List<Transform> Slots(Transform plate, string name, TypeCake type)
    {
        var root = Child(plate, name, Vector3.Zero);
        var list = new List<Transform>();
        float y = 0.07f; // the plate's top, 7 px above its centre
        int n = 0;
        foreach (var (kind, scale) in CutAndCatchCakeScene.FloorsOf(type))
        {
            float w = kind.SliceWidth / 100f * scale, h = kind.Height / 100f * scale;
            float width = kind.Slices * w;
            for (int i = 0; i < kind.Slices; i++)
                list.Add(Child(root, "slot_" + n++, new Vector3(-width / 2 + (i + 0.5f) * w, y + h / 2, 0)));
            y += h - 0.06f;
        }
        return list;
    }

    private static readonly Color[] s_tableTints =
    {
        new(255, 255, 255), new(255, 214, 226), new(212, 247, 238), new(255, 240, 189), new(214, 232, 255),
    };

    private static TakeScreenShot BuildTablesAndBooth()
    {
        var booth = new GameObject("TakeScreenShot").AddComponent<TakeScreenShot>();
        var tables = new GameObject("Tables");
        for (int i = 0; i < s_tableTints.Length; i++)
        {
            var t = CutAndCatchCakeScene.Sprite("table_" + i, tables.transform, CutAndCatchCakeScene.S("Decoration/table"), new Vector3(CutAndCatchCakeScene.PlateX, -12.2f, 0), -85);
            t.color = s_tableTints[i];
            t.gameObject.SetActive(i == 0);
            booth.checkTables.Add(t.gameObject);
        }
        return booth;
    }

    private static readonly Color[] s_wallTints =
    {
        new(255, 246, 236), new(255, 226, 236), new(226, 247, 240), new(255, 244, 214), new(232, 226, 255),
    };

    /// <summary>The template "Prefabs/BGs": the decoration room's wall, one colour per backdrop.</summary>
    public static GameObject BuildBackgrounds()
    {
        var go = new GameObject("BGs");
        var manager = go.AddComponent<Background_Manager>();
        for (int i = 0; i < s_wallTints.Length; i++)
        {
            var tint = s_wallTints[i];
            manager.BGs.Add(Prefab.Of("wall_" + i, () =>
            {
                var wall = new GameObject("wall").AddComponent<SpriteRenderer>();
                wall.sprite = CutAndCatchCakeScene.S("Decoration/wall");
                wall.color = tint;
                wall.sortingOrder = -90;
                return wall.gameObject;
            }));
            manager.possitionBgs.Add(Child(go.transform, "pos_" + i, new Vector3(0, 0.2f, 0)));
        }
        manager.OnChangeBG(0);
        return go;
    }
}
