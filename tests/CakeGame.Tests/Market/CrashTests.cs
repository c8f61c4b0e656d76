using CakeGame.Engine;

namespace CakeGame.Tests.Market;

/// <summary>A sale completing while the game may be stopped at any moment pays exactly once.</summary>
public class CrashTests
{
    [Fact]
    public void AStopBeforeOrAfterTheSalesFlushPaysTheCakeOnceInAll()
    {
        var folders = new List<string>();
        string Keep(MarketRig rig, string tag)
        {
            // A copy of what the store's file holds at this moment: a launch after a hard stop reads this.
            var dir = GameTestRuntime.NewDataPath() + "-" + tag;
            rig.Prefs.WaitForWrites(); // the saves asked for so far landed: a stop now finds this file
            var file = rig.Prefs.FilePath!;
            var rel = Path.GetRelativePath(rig.Hub.T.DataPath, file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, rel))!);
            File.Copy(file, Path.Combine(dir, rel));
            folders.Add(dir);
            return dir;
        }

        try
        {
            string before, after = "";
            int start;
            using (var rig = new MarketRig(new[] { MarketRig.Cake(0, price: 40, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(70)) }))
            {
                start = rig.Gm.coins;
                rig.Open();
                rig.Seconds(5f);
                // Every step of the completion before the payment's flush leaves the file as it is now.
                before = Keep(rig, "before");
                rig.Hub.T.Runtime.Build(() =>
                {
                    var go = new GameObject("flushProbe");
                    var probe = go.AddComponent<FlushProbe>();
                    probe.onCoins = () => after = Keep(rig, "after");
                    return go;
                });
                rig.Seconds(6f);
                Assert.Equal(start + 40, rig.Gm.coins);
            }
            Assert.NotEqual("", after);

            using (var stoppedBefore = new MarketRig(dataPath: before, now: MarketRig.Start.AddSeconds(500)))
            {
                Assert.Equal(start, stoppedBefore.Gm.coins);
                Assert.Equal(0, stoppedBefore.Prefs.GetInt(MyConstant.keyTotalCakeSell));
                stoppedBefore.Open();
                stoppedBefore.Seconds(2f);
                Assert.Equal(start + 40, stoppedBefore.Gm.coins);
                Assert.Equal(1, stoppedBefore.Disk.GetInt(MyConstant.keyTotalCakeSell));
            }
            using (var stoppedAfter = new MarketRig(dataPath: after, now: MarketRig.Start.AddSeconds(500)))
            {
                Assert.Equal(start + 40, stoppedAfter.Gm.coins);
                Assert.Equal((int)TypeSell.Sold, Assert.Single(stoppedAfter.Gm.plateDatasObj.plateDatas).typeSell);
                Assert.Equal(1, stoppedAfter.Prefs.GetInt(MyConstant.keyTotalCakeSell));
                stoppedAfter.Open();
                stoppedAfter.Seconds(5f);
                Assert.Equal(start + 40, stoppedAfter.Gm.coins);
            }
        }
        finally
        {
            foreach (var f in folders)
                try { Directory.Delete(f, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Hears the coin total, which the wallet posts right after its flush.</summary>
    private sealed class FlushProbe : Component
    {
        public Action? onCoins;
        protected override void Start() => this.RegisterListener(EventID.OnUpdateCoins, _ => onCoins?.Invoke());
    }
}
