namespace CakeGame;

/// <summary>The oven's phase. <see cref="BaoChin1"/> to <see cref="BaoChin3"/> are the three done windows
/// (just done, over-done, burning). <see cref="Close"/> is never entered: the shut lid is the lid's own flag.</summary>
public enum OvenState { Open = 0, Close = 1, OnFire = 2, BaoChin1 = 3, BaoChin2 = 4, BaoChin3 = 5, FinishCook = 6 }

/// <summary>What the oven reads of the mixing step: whether the moulds are inside, and the moulds themselves.</summary>
public interface IOvenMoulds
{
    bool cakeMoldIsInOven { get; }
    /// <summary>The moulds in use, in mould order; the oven ejects (and removes) them from this very list.</summary>
    List<GameObject> listCakeMolds { get; }
}

/// <summary>The mixing step's manager as the oven's mould source.</summary>
public sealed class MixManagerMoulds(MixManager manager) : IOvenMoulds
{
    public MixManager Manager { get; } = manager;
    public bool cakeMoldIsInOven => Manager && Manager.cakeMoldIsInOven;
    public List<GameObject> listCakeMolds => Manager.listCakeMolds;
}
