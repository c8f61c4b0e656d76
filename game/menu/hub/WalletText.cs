/*
 * Shows one wallet count as text: Start reads the current number from Gamemanager once, or 0 if
 * there is none, and from then on the payload of the matching update event replaces it.
 */
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>The hub's coin or diamond count, following every change of the wallet.</summary>
public sealed class WalletText : Component
{
    public TypeCoin typeCoin;
    public Text? text;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        this.RegisterListener(typeCoin == TypeCoin.Diamond ? EventID.OnUpdateDiamond : EventID.OnUpdateCoins, OnUpdate);
        Show(ManagerSlots.Get<Gamemanager>() is { } gm ? (typeCoin == TypeCoin.Diamond ? gm.diamond : gm.coins) : 0);
    }

    private void OnUpdate(object? param)
    {
        // A payload that is not an int leaves the shown number as it was.
        if (param is int n) Show(n);
    }

    private void Show(int n)
    {
        if (text) text!.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
