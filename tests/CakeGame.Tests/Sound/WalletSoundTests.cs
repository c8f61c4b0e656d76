using CakeGame.Engine;

namespace CakeGame.Tests.Sound;

public class WalletSoundTests
{
    [Fact]
    public void EveryCoinAndDiamondChangeRingsTheTill()
    {
        using var kit = new SoundKit();
        var gm = kit.T.Runtime.Build(() =>
        {
            var go = new GameObject("Gamemanager");
            var m = go.AddComponent<Gamemanager>();
            m.cake = go.AddComponent<Cake>();
            return m;
        });
        kit.Step();
        kit.Audio.ClearPlayed();
        gm.UpdateCoin(10);
        gm.UpdateDiamond(0); // a zero change still plays, as the wallet does for a free pick
        kit.Step();
        Assert.Equal(2, kit.PlayedClip("buyItem").Count());
    }
}
