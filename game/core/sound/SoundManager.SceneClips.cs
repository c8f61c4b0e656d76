using CakeGame.Engine;

namespace CakeGame;

public sealed partial class SoundManager
{
    // The mini-games' frame: its buttons, pause, end screen and level-gift notices.
    private static readonly string[] s_miniGameFrameClips =
    [
        nameof(click), nameof(clickPauseClip), nameof(gameOverAnimClip), nameof(loseMinigame), nameof(winMinigames),
        nameof(haveANewLife), nameof(loseALife), nameof(showAnimGifbox), nameof(showUIScoreFinishMakeCake),
        nameof(openPopupNormal), nameof(closePopup), nameof(gifLevel), nameof(unlockMinigame),
    ];

    private static string[] MiniGame(params string[] own) => [.. s_miniGameFrameClips, .. own];

    /// <summary>The effects each scene plays in play (and music it switches to in play), made ready on the device as it loads (behind the curtain) so
    /// that a first play builds nothing. Only these: every clip made ready would hold all samples on the device.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> SceneClips = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [MyConstant.sceneChooseBakingmaterial] =
            // and the music the fuse switches to
            [nameof(click), nameof(clickChooseBaking), nameof(chooseRight), nameof(chooseFail), nameof(timeOutChooseBaking), nameof(countDown),
                nameof(clipChooseBakingToFireCakeComplete)],
        [MyConstant.scenePourIntoBowl] =
        [
            nameof(click), nameof(clickCanNotItem), nameof(introl), nameof(oil), nameof(baking), nameof(milk), nameof(vanila),
            nameof(butter), nameof(egg), nameof(cornstarch), nameof(whearFlour), nameof(sugar), nameof(chooseRighEgg), nameof(clickEgg),
            nameof(chooseFailEggThief), nameof(mouseRun), nameof(mouseThief1), nameof(mouseThief2), nameof(clickEggNormal),
            nameof(clickEggRoten), nameof(clickEggDiamond), nameof(eggJump),
        ],
        [MyConstant.sceneCutAndCatchCake] =
            [nameof(click), nameof(dropSliceCakeFinish), nameof(sliceDrop), nameof(cutCake1), nameof(cutCake2), nameof(catchCake), nameof(moveCake)],
        [MyConstant.sceneCutCake] = MiniGame(nameof(cut1), nameof(cut2), nameof(cutBoom), nameof(afterCutGas), nameof(cutknife),
            nameof(cutPlate), nameof(cutEggDiamond), nameof(breakTutorialCutCake), nameof(comboCutEggDiamond1), nameof(comboCutEggDiamond2),
            nameof(cutCakes), nameof(cutNothing), nameof(throwClips), nameof(receiveClips)),
        [MyConstant.sceneSmashCockroaches] = MiniGame(nameof(smashCockroach), nameof(laughClips), nameof(smashGlass), nameof(smashCeramic),
            nameof(coachroachFly), nameof(smashNothing), nameof(smashCockroachFly), nameof(breakTutorialSmashCoachRoach)),
        [MyConstant.sceneChickenJump] = MiniGame(nameof(chickenJumpClips), nameof(chickenContactClips), nameof(chickenAttackByCake),
            nameof(chickenJumpCombo), nameof(chickenContactCombo), nameof(chickenDie), nameof(chickenContackCandy), nameof(showCandy),
            nameof(contactEdge), nameof(breakTutorialChickenJump)),
        [MyConstant.sceneFindEgg] = MiniGame(nameof(chooseFailEgg), nameof(chooseRightEgg), nameof(swapEgg1), nameof(swapEgg2),
            nameof(eggOpenNormal), nameof(eggClose), nameof(hehehaha), nameof(eggDrop), nameof(fireworkAfterFindChicken),
            nameof(breakTutorialFindChicken), nameof(chickenShoutClips), nameof(eggGroundingClips), nameof(openEggFailClips), nameof(openEggClips)),
        [MyConstant.sceneCatchEgg] = MiniGame(nameof(catchEggNormal), nameof(catchEggGold), nameof(catchEggDiamond), nameof(catchEggRoten),
            nameof(chickenLay), nameof(chickenLayEggThrow), nameof(breakTutorialCatchEgg)),
    };

    /// <summary>Effects a scene plays over themselves faster than they end (cuts in a relay, catches of a row of
    /// eggs, a stage's eggs dropping in together), with the voices each gets ready rather than the usual two.</summary>
    public static readonly IReadOnlyDictionary<string, (string clip, int voices)[]> SceneOverlaps = new Dictionary<string, (string clip, int voices)[]>(StringComparer.Ordinal)
    {
        [MyConstant.sceneCutCake] = Overlapping(OverlapVoices, nameof(cut1), nameof(cut2), nameof(cutCakes), nameof(cutNothing), nameof(throwClips), nameof(receiveClips)),
        [MyConstant.sceneCatchEgg] = Overlapping(OverlapVoices, nameof(catchEggNormal), nameof(catchEggGold), nameof(catchEggDiamond), nameof(catchEggRoten)),
        // Every egg of a stage starts its drop, and its sound, in the same frame, and lands a tenth of a second
        // after the one before with one of the two landing sounds: either may sound for all of them at once.
        [MyConstant.sceneFindEgg] =
        [
            .. Overlapping(ChickFindController.SpareSlots, nameof(eggDrop), nameof(eggGroundingClips)),
            // The later stages swap faster than a swap's sound lasts.
            .. Overlapping(OverlapVoices, nameof(swapEgg1), nameof(swapEgg2)),
        ],
    };

    public const int OverlapVoices = 4;

    private static (string clip, int voices)[] Overlapping(int voices, params string[] clips) => Array.ConvertAll(clips, c => (c, voices));

    /// <summary>Makes the effects of <paramref name="sceneName"/> ready to sound (<see cref="SceneClips"/>); how many were.</summary>
    public int PrepareSceneClips(string sceneName)
    {
        if (!SceneClips.TryGetValue(sceneName, out var names)) return 0;
        var audio = GameRuntime.Current.GetSystem<AudioSystem>();
        var overlaps = SceneOverlaps.GetValueOrDefault(sceneName);
        int n = 0;
        foreach (var name in names)
        {
            int voices = AudioSystem.ReadyVoices;
            if (overlaps is not null)
                foreach (var o in overlaps)
                    if (o.clip == name) voices = o.voices;
            switch (s_clipFieldsByName.TryGetValue(name, out var f) ? f.GetValue(this) : null)
            {
                case AudioClip clip: audio.Prepare(clip, voices); n++; break;
                case AudioClip?[] clips:
                    foreach (var c in clips)
                        if (c is not null) { audio.Prepare(c, voices); n++; }
                    break;
            }
        }
        return n;
    }

    // Made at first use: the clip fields are listed in another file of the class.
    private static Dictionary<string, System.Reflection.FieldInfo>? s_byName;
    private static Dictionary<string, System.Reflection.FieldInfo> s_clipFieldsByName =>
        s_byName ??= s_clipFields.ToDictionary(f => f.Name, StringComparer.Ordinal);
}
