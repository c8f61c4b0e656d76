using CakeGame.Engine;
using CakeGame.Tests.Core;
using CakeGame.Tests.Menu;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Market;

/// <summary>
/// The hub with saved cakes in the store, and its market: records go into the store before the hub
/// builds, as a finished cake would have left them. The wall clock is fake; game time moves only
/// with the frames.
/// </summary>
public sealed class MarketRig : IDisposable
{
    public HubRig Hub { get; }
    public FakeTimeProvider Clock { get; }
    public Gamemanager Gm => Hub.Gm;
    public MenuMarket Market => Hub.Menu.menuMarket!;
    public ScrollCakeSell List => Hub.FindComponent<ScrollCakeSell>();
    public PlateDetail Detail => Hub.FindComponent<PlateDetail>();
    public PreferenceStore Prefs => Hub.T.Runtime.Prefs;

    public static readonly DateTimeOffset Start = CoreTestRuntime.DefaultStart;

    /// <param name="records">Saved cakes, stored before the hub builds.</param>
    /// <param name="dataPath">An earlier launch's data folder (its records are used instead).</param>
    public MarketRig(IEnumerable<PlateData>? records = null, string? dataPath = null, DateTimeOffset? now = null,
        TypeItemHouse bakery = TypeItemHouse.Bakery0, Action<HubRig>? beforeBuild = null, int width = 1920, int height = 1080,
        bool withGraphics = false)
    {
        Clock = new FakeTimeProvider(now ?? Start);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Hub = new HubRig(width, height, withGraphics: withGraphics, dataPath: dataPath, clock: Clock, beforeBuild: r =>
        {
            if (records is not null)
            {
                r.Gm.plateDatasObj.plateDatas.AddRange(records);
                r.Gm.plateDatasObj.Save();
            }
            r.Gm.typeBakeryHouse = bakery;
            beforeBuild?.Invoke(r);
        });
    }

    /// <summary>A saved cake as the photo booth stores it.</summary>
    public static PlateData Cake(int id, TypeCake type = TypeCake.CakeShort, int price = 80, TypeSell sell = TypeSell.New,
        string? stamp = null, int slices = 3)
    {
        var d = new PlateData
        {
            ID = id, typeCake = (int)type, price = price, typeSell = (int)sell, timeSellSave = stamp,
            timeSecondSell = Cake_SellSeconds(type), levelComplete = (int)LevelComplete.Good, star = 2,
            nameFilePlate = "plate", nameFileFoot = "stand_1", nameFileVip = "stand_2",
        };
        for (int i = 0; i < slices; i++) d.sliceCakeDatas.Add(new SliceCakeData { isCut = 1, typeSlice = i });
        return d;
    }

    public static double Cake_SellSeconds(TypeCake type) => type switch
    {
        TypeCake.CakeShort => 80, TypeCake.CakeRotund => 120, TypeCake.Cake3Floor => 160, _ => 200,
    };

    /// <summary>The stamp of a moment <paramref name="secondsAgo"/> before the rig's start.</summary>
    public static string StampAgo(double secondsAgo) => TimeStampText.Format(Start.AddSeconds(-secondsAgo));

    /// <summary>Opens the market panel (as the market bubble does), lets it slide in and start, and taps the Sell tab: 0.3 s.</summary>
    public void Open()
    {
        Hub.Menu.ShowMarket();
        Hub.RunSeconds(0.3f);
        if (!Market.SellInFront) Hub.Tap(Market.btTabSell!.gameObject);
    }

    public void Close()
    {
        Hub.Menu.ClickCloseMarket();
        Hub.RunSeconds(0.7f);
    }

    public ItemSell Item(int i) => List.itemSells[i];
    public void Seconds(float s) => Hub.RunSeconds(s);

    /// <summary>What the store on disk holds now (what a launch after a hard stop would read).</summary>
    public PreferenceStore Disk => Prefs.OnDisk();

    public List<PlateData> DiskRecords()
    {
        Assert.True(PlateDataObj.TryParse(Disk.GetString(MyConstant.keyPlateDatas, ""), out var obj, out _, out _));
        return obj.plateDatas;
    }

    public void Dispose() => Hub.Dispose();
}
