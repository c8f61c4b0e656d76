namespace CakeGame;

/// <summary>
/// The oven's body: its glow shows the stages. It runs the three fire loops (the time scale of the oven in
/// use meanwhile), says when the cake is cooked, burns the cake when nobody turns it off, and plays one
/// ejection per floor after the oven went out.
/// </summary>
public sealed class OvenBody : OvenPart
{
    public const int FireLoops = 3;
    /// <summary>Seconds after a turn-off before the smoky sizzle of the baked cake.</summary>
    public const float SmokeSoundDelay = 1f;

    /// <summary>Fire loops completed.</summary>
    public int numberFinishOnfire;
    private bool _fired;

    protected override void OnStart()
    {
        bus.Listen(EventID.OnPlayDongNapManh, _ => PlayAnim(dongNapManh));
        bus.Listen(EventID.OnPlayDongNapNhe, _ => PlayAnim(dongNapNhe));
        bus.Listen(EventID.OnFireOven, _ => OnFireOven());
        bus.Listen(EventID.OnFinishBaoChin2, _ => { if (!TurnedOff) PlayAnim(baoChin3); });
        bus.Listen(EventID.OnFinishBaoChin3, _ => { if (!TurnedOff) PlayAnim(tat2); });
        bus.Listen(EventID.OnClickTurnOffOven, _ =>
        {
            PlayAnim(tat1);
            Invoke(PlaySoundSmoke, SmokeSoundDelay);
        });
    }

    private void OnFireOven()
    {
        if (_fired) return;
        _fired = true;
        PlayAnim(lenLua);
        Oven.ApplyTimeScale(Oven.FiringTimeScale);
    }

    public void PlaySoundSmoke() => BakingManagers.Play(s => s.smokeCakeFish);

    protected override void OnAnimationEnd(string a)
    {
        if (a == lenLua)
        {
            if (oven is not null && oven.ovenState != OvenState.OnFire) return;
            numberFinishOnfire++;
            if (numberFinishOnfire < FireLoops) PlayAnim(lenLua);
            else if (numberFinishOnfire == FireLoops)
            {
                this.PostEvent(EventID.OnNotifiCakeCooked);
                Oven.ApplyTimeScale(Oven.CookedTimeScale);
            }
        }
        else if (a == baoChin3)
        {
            if (TurnedOff) return;
            this.PostEvent(EventID.OnFinishBaoChin3);
            Time.timeScale = 1f;
        }
        else if (a == tat1 || (a == nhaBanh1 && numberCakeFloor > 0))
        {
            numberCakeFloor--;
            PlayAnim(nhaBanh1);
        }
        else if (a == tat2 || (a == nhaBanh2 && numberCakeFloor > 0))
        {
            numberCakeFloor--;
            PlayAnim(nhaBanh2);
        }
    }
}
