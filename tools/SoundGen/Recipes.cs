using static CakeGame.Tools.SoundGen.Kit;

namespace CakeGame.Tools.SoundGen;

/// <summary>One clip: its path under the sounds folder (no extension), rate and synthesis.</summary>
public sealed record Recipe(string Path, int SampleRate, Func<int, float[]> Render, string About)
{
    /// <summary>Clips the game plays as loops: their end must flow into their start.</summary>
    public bool Loops { get; init; }
}

/// <summary>
/// Every generated clip. Add a row per new sound: the path is what the game loads ("BG/bgHome" is
/// "Sounds/BG/bgHome"; "smashGlass_2" is the second clip of that set). Game effects are 22.05 kHz
/// mono (soft sounds need nothing above 11 kHz, and the repository stays small), music loops
/// likewise; the first generic effects are 44.1 kHz.
/// </summary>
public static class Recipes
{
    public const int Effect = 44100;
    public const int Soft = 22050;
    public const int Music = 22050;

    private static Recipe Fx(string path, Func<int, float[]> render, string about) => new(path, Soft, render, about);
    private static Recipe Stir(string path, Func<int, float[]> render, string about) => new(path, Soft, render, about) { Loops = true };
    private static Recipe Song(string path, Func<int, float[]> render, string about) => new(path, Music, render, about) { Loops = true };

    public static readonly Recipe[] All =
    [
        // generic
        new("click", Effect, Effects.Click, "button press"),
        new("pop", Effect, Effects.Pop, "bubble pop"),
        new("chime", Effect, Effects.Chime, "two-note bell, something good happened"),
        new("whoosh", Effect, Effects.Whoosh, "something flies past"),
        new("sizzle", Effect, Effects.Sizzle, "batter on a warm pan"),

        // buttons and wallet
        Fx("clickCanNotItem", r => Bonk(r, 64, 3, 0.35f), "soft 'nope' on an item that cannot be used"),
        Fx("buyItem", r => Jingle(r, 4, 91, seed: 3), "coins jingle as the wallet changes"),

        // ingredient choice
        Fx("clickChooseBaking", r => Pop(r, 500, 1100, 0.09f), "tap on an ingredient"),
        Fx("chooseRight", r => Bells(r, [76, 79, 84], 0.08f, 0.8f), "right ingredient: rising bells"),
        Fx("chooseFail", r => Bonk(r, 60, 4, 0.45f), "wrong ingredient: gentle uh-oh"),
        Fx("timeOutChooseBaking", r => Beeps(r, [84, 84, 84, 88], 0.15f, 0.1f, 0.9f), "time is up beeps (played fast)"),
        Fx("countDown", r => Beeps(r, [76, 76, 83], 0.4f, 0.14f, 1.3f), "ready, steady, go beeps"),

        // pouring
        Fx("introl", r => Sparkle(r, 79, 6, 0.06f, true, 1f), "the pouring table appears"),
        Fx("oil", r => Pour(r, 1f, 6, 380, 0.4f, 1), "oil glugs into the bowl"),
        Fx("baking", r => Powder(r, 0.7f, 3500, 0.4f, 2), "baking powder shaken in"),
        Fx("milk", r => Pour(r, 1.1f, 9, 520, 0.45f, 3), "milk poured"),
        Fx("vanila", r => Pour(r, 0.6f, 10, 700, 0.2f, 4), "a few drops of vanilla"),
        Fx("butter", r => Slap(r, 150, 0.3f, 1200, 0.4f, 5), "butter plops in"),
        Fx("egg", r => Crack(r, 6), "egg cracked into the bowl"),
        Fx("cornstarch", r => Powder(r, 0.8f, 2800, 0.25f, 7), "cornstarch poured"),
        Fx("whearFlour", r => Powder(r, 1f, 2000, 0.2f, 8), "flour poured softly"),
        Fx("sugar", r => Powder(r, 0.9f, 4200, 0.6f, 9), "sugar grains rain down"),
        Fx("chooseRighEgg", r => Bells(r, [79, 84], 0.09f, 0.8f), "the right egg"),
        Fx("clickEgg", r => Knock(r, 900, 1, 0.1f, 0.02f, 6), "tap on an egg"),
        Fx("chooseFailEggThief_1", r => Bonk(r, 62, 3, 0.4f), "a bad egg from the thief"),
        Fx("chooseFailEggThief_2", r => Bonk(r, 59, 5, 0.5f), "a bad egg from the thief"),

        // mixing and moulds
        Stir("mixButter", r => StirLoop(r, 1.2f, 3, 700, 0.6f, 0, 10), "stirring butter (loop)"),
        Stir("mixFlour", r => StirLoop(r, 1.2f, 3, 1800, 0, 0, 11), "stirring flour (loop)"),
        Stir("mixEgg", r => StirLoop(r, 1f, 4, 1100, 0.5f, 0, 12), "stirring eggs (loop)"),
        Stir("mixBigBowl", r => StirLoop(r, 1.4f, 3, 800, 0.7f, 0, 13), "stirring the big bowl (loop)"),
        Stir("mixUseEggWhick", r => StirLoop(r, 1f, 5, 1500, 0.3f, 1f, 14), "wire whisk in a bowl (loop)"),
        Fx("pullIntoBigBowl", r => Pour(r, 1.2f, 5, 300, 0.6f, 15), "thick batter poured into the big bowl"),
        Fx("throwBakingToMold", r => Layer(r, 0.5f, (q => Whoosh(q, 0.35f, 500, 2200, true, 0.45f, 16), 0, 0.7f), (q => Slap(q, 140, 0.2f, 900, 0.5f, 16), 0.3f, 0.8f)), "batter flung into a mould"),
        Fx("swipeBakingToMold", r => Whoosh(r, 0.3f, 600, 3000, true, 0.45f, 17), "swipe toward the moulds"),
        Fx("mixBowlFull", r => Bells(r, [72, 76, 79, 84], 0.07f, 1f), "bowl mixed: bright run of bells"),
        Fx("moveBowl", r => Whoosh(r, 0.45f, 300, 1500, true, 0.45f, 18), "a bowl slides along"),
        Fx("moveMold", r => Layer(r, 0.5f, (q => Whoosh(q, 0.4f, 1800, 400, false, 0.45f, 19), 0, 0.7f), (q => Knock(q, 260, 1, 0.1f, 0.04f, 19), 0.36f, 0.6f)), "moulds slide into place"),
        Fx("smokeCakeFish", r => Puff(r, 0.9f, 1500, 20), "a puff of steam"),
        Fx("dropBakingIntoMold_1", r => Pour(r, 1.3f, 4, 280, 0.6f, 21), "bowls merge"),
        Fx("dropBakingIntoMold_2", r => Pour(r, 1f, 5, 320, 0.5f, 22), "batter into a mould"),
        Fx("dropBakingIntoMold_3", r => Pour(r, 1f, 5, 350, 0.5f, 23), "batter into the last mould"),
        Fx("moldToOven", r => Layer(r, 0.6f, (q => Whoosh(q, 0.35f, 400, 1800, true, 0.45f, 24), 0, 0.7f), (q => Knock(q, 180, 1, 0.1f, 0.06f, 24), 0.3f, 0.8f)), "moulds into the oven"),

        // oven
        Fx("closeLidNormal", r => Knock(r, 200, 1, 0.1f, 0.07f, 25), "oven lid closes"),
        Fx("closeLidHigh", r => Knock(r, 160, 2, 0.09f, 0.09f, 26), "oven lid closes firmly"),
        Fx("fireUp", r => Layer(r, 1.1f, (q => Puff(q, 0.3f, 2500, 27, 0.1f), 0, 0.9f), (q => Sizzle(q, 1f, 3000, 0.9993f, 27), 0.05f, 0.6f)), "flame catches: soft fwoomp"),
        Fx("rotateToturnOn", r => Ratchet(r, 8, 0.08f, 2200, true), "knob winds"),
        Fx("stopRotateTurnOn", r => Layer(r, 0.3f, (q => Tick(q, 1200, 0.08f, 28), 0, 1f), (q => Knock(q, 500, 1, 0.1f, 0.03f, 28), 0.02f, 0.5f)), "knob clicks home"),
        Fx("baoChin1", r => Ding(r, 88, 1), "oven ding"),
        Fx("baoChin2", r => Ding(r, 91, 2, 0.25f), "oven ding-ding"),
        Fx("baoChin3", r => Bells(r, [84, 88, 91, 96], 0.12f, 1.3f), "cake is done: ding run"),
        Fx("tat1", r => Layer(r, 0.6f, (q => Ratchet(q, 3, 0.06f, 1800, false), 0, 1f), (q => Puff(q, 0.4f, 1200, 29), 0.15f, 0.5f)), "switching the oven off"),
        Fx("tat2", r => Layer(r, 1f, (q => Puff(q, 0.7f, 900, 30), 0, 0.8f), (q => Bonk(q, 57, 3, 0.4f), 0.35f, 0.7f)), "the oven gives up: puff and uh-oh"),
        Fx("nhaBanh1", r => Boing(r, 300, 0.4f, 1.6f), "cake pops out"),
        Fx("nhaBanh2", r => Layer(r, 0.5f, (q => Pop(q, 300, 900, 0.1f), 0, 0.7f), (q => Boing(q, 250, 0.4f, 1.5f), 0.05f, 1f)), "cake springs out"),
        Fx("seeCoackroack", r => Voice(r, [74, 69], 0.16f, 600, 1000, -1, 0.05f), "uh-oh, a cockroach"),

        // cut and catch
        Fx("dropSliceCakeFinish", r => Layer(r, 0.8f, (q => Thud(q, 130, 0.3f), 0, 0.8f), (q => Bells(q, [84, 88], 0.08f, 0.6f), 0.05f, 0.6f)), "last slice on the plate"),
        Fx("sliceDrop", r => Thud(r, 160, 0.22f, 0.5f, 31), "a slice lands"),
        Fx("cutCake1", r => Swish(r, 0.22f, 1500, 6000, 0.2f, 32), "blade through a cake floor"),
        Fx("cutCake2", r => Slap(r, 120, 0.3f, 900, 0.6f, 33), "a stroke of cream"),
        Fx("catchCake", r => Layer(r, 0.3f, (q => Thud(q, 180, 0.2f, 0.3f, 34), 0, 0.8f), (q => Pop(q, 500, 900, 0.1f), 0.01f, 0.6f)), "slice caught in the basket"),
        Fx("moveCake", r => Whoosh(r, 0.4f, 400, 2000, true, 0.45f, 35), "cake glides"),

        // run tally
        Fx("countScoreDetail", r => Ratchet(r, 6, 0.06f, 2600, true), "a score row counts up"),
        Fx("countScoreTotal", r => Ratchet(r, 10, 0.05f, 3000, true), "the total counts up"),
        Fx("finishCountScore", r => Fanfare(r, [72, 76, 79, 84], 0.1f, 1.2f), "tally done: little fanfare"),

        // decoration
        Fx("chooseItem", r => Pop(r, 450, 1000, 0.1f), "pick a decoration"),
        Fx("dragItem", r => Whoosh(r, 0.25f, 800, 2500, true, 0.45f, 36), "drag a decoration"),
        Fx("chooseItemPlate", r => Knock(r, 1100, 1, 0.1f, 0.03f, 37), "plate clinks"),
        Fx("chooseItemBody", r => Pop(r, 350, 700, 0.14f), "new cake colour"),
        Fx("selectItemDraw", r => Bells(r, [84, 91], 0.05f, 0.5f), "pick a pen"),
        Fx("baketthrowSliceCake", r => Whoosh(r, 0.4f, 300, 1800, true, 0.45f, 38), "slices tossed to the plate"),
        Fx("takeScrenshot", r => Shutter(r), "camera shutter"),
        Fx("diamondGift", r => Sparkle(r, 84, 7, 0.055f, true, 1.2f), "diamond gift sparkle"),
        Fx("itemStampImplant_1", r => Pop(r, 400, 1200, 0.11f), "stamp placed"),
        Fx("itemStampImplant_2", r => Pop(r, 500, 1400, 0.1f), "stamp placed"),
        Fx("itemStampImplant_3", r => Pop(r, 350, 1000, 0.12f), "stamp placed"),
        Fx("dragItemStamp", r => Whoosh(r, 0.2f, 1000, 3000, true, 0.45f, 39), "stamp dragged"),
        Fx("itemStampNotImplant", r => Bonk(r, 67, 3, 0.3f), "stamp cannot go there"),
        Fx("deleteItem", r => Layer(r, 0.4f, (q => Whoosh(q, 0.35f, 3000, 500, false, 0.45f, 40), 0, 0.8f), (q => Pop(q, 900, 300, 0.12f), 0.05f, 0.6f)), "decoration removed"),

        // photo booth
        Fx("clickTakeScrenshot", r => Tick(r, 1600, 0.06f, 41), "photo button"),
        Fx("clickTakeVideo", r => Beeps(r, [79, 84], 0.1f, 0.08f, 0.35f), "record button"),
        Fx("waitTakeScrenshot", r => Beeps(r, [76, 76, 76], 0.3f, 0.08f, 1f), "photo countdown ticks"),
        Fx("waitTakeVideo", r => Beeps(r, [72, 76, 79], 0.3f, 0.1f, 1f), "recording starts"),
        Fx("finishTakeScrenshot", r => Layer(r, 0.8f, (q => Shutter(q, 0.05f), 0, 1f), (q => Bells(q, [84, 91], 0.08f, 0.6f), 0.15f, 0.5f)), "photo taken"),
        Fx("finishTakeVideo", r => Bells(r, [79, 84, 88], 0.1f, 1f), "recording finished"),
        Fx("zoomCamera", r => Swoop(r, 0.5f, 60, 84, 42), "camera zooms"),
        Fx("clickChangeBg", r => Whoosh(r, 0.3f, 600, 3500, true, 0.45f, 43), "new backdrop"),
        Fx("clickChangeEffect", r => Sparkle(r, 86, 4, 0.05f, true, 0.6f), "new photo effect"),

        // smash mini-game
        Fx("smashCockroach_1", r => Slap(r, 200, 0.25f, 1800, 0.3f, 44), "cockroach squashed"),
        Fx("smashCockroach_2", r => Slap(r, 170, 0.25f, 1500, 0.3f, 45), "cockroach squashed"),
        Fx("smashCockroach_3", r => Slap(r, 230, 0.25f, 2200, 0.3f, 46), "cockroach squashed"),
        Fx("laughClips_1", r => Giggle(r, 72, 5), "giggle"),
        Fx("laughClips_2", r => Giggle(r, 76, 4), "giggle"),
        Fx("laughClips_3", r => Giggle(r, 69, 6, 0.08f), "giggle"),
        Fx("smashGlass_1", r => Glass(r, 67), "glass tinkles"),
        Fx("smashGlass_2", r => Glass(r, 68, 0.8f, 7), "glass tinkles"),
        Fx("smashCeramic_1", r => Ceramic(r, 71), "crockery clatters"),
        Fx("smashCeramic_2", r => Ceramic(r, 72, 0.55f), "crockery clatters"),
        Fx("coachroachFly_1", r => Buzz(r, 0.9f, 180, 32, 47), "cockroach buzzes off"),
        Fx("coachroachFly_2", r => Buzz(r, 1f, 210, 36, 48), "cockroach buzzes off"),
        Fx("smashNothing", r => Thud(r, 150, 0.2f, 0.6f, 49), "slap on an empty table"),
        Fx("smashCockroachFly", r => Layer(r, 0.6f, (q => Slap(q, 200, 0.25f, 1800, 0.2f, 50), 0, 1f), (q => Boing(q, 400, 0.4f, 1.8f), 0.08f, 0.6f)), "flying cockroach swatted"),
        Fx("breakTutorialSmashCoachRoach", r => Sparkle(r, 79, 5, 0.06f, true, 0.8f), "tutorial over, go"),

        // chicken-jump mini-game
        Fx("chickenJumpClips_1", r => Boing(r, 260, 0.35f, 1.7f), "chicken jumps"),
        Fx("chickenJumpClips_2", r => Boing(r, 300, 0.35f, 1.7f), "chicken jumps"),
        Fx("chickenJumpClips_3", r => Boing(r, 330, 0.35f, 1.6f), "chicken jumps"),
        Fx("chickenContactClips_1", r => Cluck(r, 69, 1), "chicken lands: bok"),
        Fx("chickenContactClips_2", r => Cluck(r, 72, 1), "chicken lands: bok"),
        Fx("chickenContactClips_3", r => Cluck(r, 66, 2), "chicken lands: bok bok"),
        Fx("chickenAttackByCake_1", r => Layer(r, 0.5f, (q => Slap(q, 160, 0.25f, 1000, 0.6f, 51), 0, 1f), (q => Cluck(q, 76, 1), 0.1f, 0.7f)), "cake hits the chicken"),
        Fx("chickenAttackByCake_2", r => Layer(r, 0.5f, (q => Slap(q, 140, 0.25f, 900, 0.7f, 52), 0, 1f), (q => Cluck(q, 79, 1), 0.1f, 0.7f)), "cake hits the chicken"),
        Fx("chickenJumpCombo", r => Layer(r, 0.9f, (q => Boing(q, 300, 0.35f, 1.8f), 0, 0.8f), (q => Sparkle(q, 84, 5, 0.05f, true, 0.7f), 0.1f, 0.7f)), "combo jump"),
        Fx("chickenContactCombo", r => Layer(r, 0.9f, (q => Cluck(q, 72, 3), 0, 0.8f), (q => Bells(q, [84, 88, 91], 0.07f, 0.6f), 0.15f, 0.6f)), "combo landing"),
        Fx("chickenDie", r => Voice(r, [74], 0.8f, 650, 1700, -10, 0f, 0.04f), "chicken falls: a long, silly bawk"),
        Fx("chickenContackCandy", r => Pops(r, 3, 0.06f, 500, 1200), "candy collected"),
        Fx("showCandy", r => Sparkle(r, 84, 5, 0.06f, true, 0.8f), "candy appears"),
        Fx("contactEdge", r => Knock(r, 500, 1, 0.1f, 0.04f, 53), "bump on the edge"),
        Fx("tutorialAppearChikenJump", r => Swoop(r, 0.6f, 64, 79, 54), "tutorial hand appears"),
        Fx("breakTutorialChickenJump", r => Bells(r, [79, 84], 0.1f, 0.7f), "tutorial over"),

        // chick-finding mini-game
        Fx("chooseFailEgg", r => Bonk(r, 62, 4, 0.45f), "empty egg"),
        Fx("chooseRightEgg", r => Bells(r, [76, 79, 84, 88], 0.07f, 1f), "found the chick"),
        Fx("swapEgg1", r => Whoosh(r, 0.25f, 600, 2000, true, 0.45f, 55), "eggs swap"),
        Fx("swapEgg2", r => Whoosh(r, 0.25f, 2000, 600, false, 0.45f, 56), "eggs swap back"),
        Fx("eggOpenNormal", r => Layer(r, 0.4f, (q => Crack(q, 90, 3, 0f), 0, 1f), (q => Pop(q, 400, 900, 0.1f), 0.08f, 0.6f)), "egg opens"),
        Fx("eggClose", r => Knock(r, 600, 1, 0.1f, 0.03f, 57), "egg closes"),
        Fx("hehehaha", r => Giggle(r, 74, 6, 0.1f, 700, 1200), "ha-ha laugh"),
        Fx("eggDrop", r => Thud(r, 200, 0.25f, 0.4f, 58), "egg drops"),
        Fx("fireworkAfterFindChicken", r => Firework(r), "firework for the found chick"),
        Fx("tutorialAppearFindChicken", r => Swoop(r, 0.6f, 60, 76, 59), "tutorial hand appears"),
        Fx("breakTutorialFindChicken", r => Bells(r, [76, 83], 0.1f, 0.7f), "tutorial over"),
        Fx("chickenShoutClips_1", r => Cluck(r, 72, 2, 0.1f, 0.05f), "hen calls"),
        Fx("chickenShoutClips_2", r => Cluck(r, 76, 3, 0.08f, 0.04f), "hen calls"),
        Fx("chickenShoutClips_3", r => Cluck(r, 69, 2, 0.12f, 0.06f), "hen calls"),
        Fx("eggGroundingClips_1", r => Thud(r, 220, 0.2f, 0.4f, 60), "egg lands"),
        Fx("eggGroundingClips_2", r => Thud(r, 190, 0.2f, 0.4f, 61), "egg lands"),
        Fx("openEggFailClips_1", r => Layer(r, 0.8f, (q => Crack(q, 62, 3, 0f), 0, 1f), (q => Bonk(q, 62, 3, 0.4f), 0.15f, 0.7f)), "egg opens empty"),
        Fx("openEggFailClips_2", r => Layer(r, 0.8f, (q => Crack(q, 63, 4, 0f), 0, 1f), (q => Bonk(q, 60, 4, 0.45f), 0.15f, 0.7f)), "egg opens empty"),
        Fx("openEggClips_1", r => Layer(r, 0.6f, (q => Crack(q, 64, 3, 0f), 0, 1f), (q => Squeak(q, 2, 2000), 0.15f, 0.7f)), "egg opens: peep peep"),
        Fx("openEggClips_2", r => Layer(r, 0.6f, (q => Crack(q, 65, 4, 0f), 0, 1f), (q => Squeak(q, 2, 2300), 0.15f, 0.7f)), "egg opens: peep peep"),
        Fx("openEggClips_3", r => Layer(r, 0.7f, (q => Crack(q, 66, 3, 0f), 0, 1f), (q => Squeak(q, 3, 2100), 0.15f, 0.7f)), "egg opens: peep peep peep"),

        // egg-catching mini-game
        Fx("catchEggNormal_1", r => Pop(r, 400, 800, 0.1f), "egg caught"),
        Fx("catchEggNormal_2", r => Pop(r, 450, 900, 0.1f), "egg caught"),
        Fx("catchEggNormal_3", r => Pop(r, 360, 760, 0.11f), "egg caught"),
        Fx("catchEggGold_1", r => Jingle(r, 3, 93, 0.12f, 62, 0.6f), "gold egg caught"),
        Fx("catchEggGold_2", r => Bells(r, [84, 88, 91], 0.06f, 0.7f), "gold egg caught"),
        Fx("catchEggDiamond_1", r => Sparkle(r, 88, 5, 0.05f, true, 0.8f), "diamond egg caught"),
        Fx("catchEggDiamond_2", r => Bells(r, [91, 96], 0.06f, 0.7f), "diamond egg caught"),
        Fx("catchEggRoten_1", r => Layer(r, 0.7f, (q => Slap(q, 120, 0.3f, 800, 0.8f, 63), 0, 1f), (q => Bonk(q, 55, 3, 0.4f), 0.15f, 0.6f)), "rotten egg: splat"),
        Fx("catchEggRoten_2", r => Layer(r, 0.7f, (q => Slap(q, 110, 0.3f, 700, 0.8f, 64), 0, 1f), (q => Bonk(q, 53, 4, 0.4f), 0.15f, 0.6f)), "rotten egg: splat"),
        Fx("chickenLay_1", r => Cluck(r, 66, 3, 0.07f), "hen lays"),
        Fx("chickenLay_2", r => Cluck(r, 69, 3, 0.07f), "hen lays"),
        Fx("chickenLay_3", r => Cluck(r, 71, 2, 0.08f), "hen lays"),
        Fx("chickenLayEggThrow_1", r => Layer(r, 0.4f, (q => Whoosh(q, 0.3f, 500, 2000, true, 0.45f, 65), 0, 0.8f), (q => Pop(q, 300, 700, 0.1f), 0, 0.6f)), "egg tossed"),
        Fx("chickenLayEggThrow_2", r => Layer(r, 0.4f, (q => Whoosh(q, 0.3f, 600, 2400, true, 0.45f, 66), 0, 0.8f), (q => Pop(q, 350, 800, 0.1f), 0, 0.6f)), "egg tossed"),
        Fx("tutorialApperCatchEgg", r => Swoop(r, 0.6f, 62, 77, 67), "tutorial hand appears"),
        Fx("breakTutorialCatchEgg", r => Bells(r, [77, 84], 0.1f, 0.7f), "tutorial over"),

        // cut-cake mini-game
        Fx("cut1", r => Swish(r, 0.2f, 2000, 7000, 0.2f, 68), "swipe cut"),
        Fx("cutCakes_1", r => Layer(r, 0.35f, (q => Swish(q, 0.2f, 1500, 6000, 0f, 69), 0, 0.8f), (q => Slap(q, 160, 0.2f, 1000, 0.3f, 69), 0.05f, 0.7f)), "cake sliced"),
        Fx("cutCakes_2", r => Layer(r, 0.35f, (q => Swish(q, 0.2f, 1700, 6500, 0f, 70), 0, 0.8f), (q => Slap(q, 180, 0.2f, 1100, 0.3f, 70), 0.05f, 0.7f)), "cake sliced"),
        Fx("cutCakes_3", r => Layer(r, 0.35f, (q => Swish(q, 0.2f, 1300, 5500, 0f, 71), 0, 0.8f), (q => Slap(q, 150, 0.2f, 900, 0.3f, 71), 0.05f, 0.7f)), "cake sliced"),
        Fx("cutNothing_1", r => Swish(r, 0.2f, 1500, 6000, 0f, 72), "swipe through air"),
        Fx("cutNothing_2", r => Swish(r, 0.24f, 1200, 5000, 0f, 73), "swipe through air"),
        Fx("cutNothing_3", r => Swish(r, 0.18f, 1800, 7000, 0f, 74), "swipe through air"),
        Fx("throwClips_1", r => Whoosh(r, 0.4f, 300, 1500, true, 0.45f, 75), "item thrown up"),
        Fx("throwClips_2", r => Whoosh(r, 0.45f, 350, 1700, true, 0.45f, 76), "item thrown up"),
        Fx("throwClips_3", r => Whoosh(r, 0.35f, 400, 1900, true, 0.45f, 77), "item thrown up"),
        Fx("receiveClips_1", r => Pop(r, 300, 700, 0.12f), "item lands"),
        Fx("receiveClips_2", r => Pop(r, 340, 760, 0.12f), "item lands"),
        Fx("cut2", r => Swish(r, 0.25f, 1200, 5000, 0.4f, 78), "second cut"),
        Fx("cutBoom", r => Boom(r), "soft boom"),
        Fx("afterCutGas", r => Puff(r, 1.2f, 900, 79, 0.1f), "puff of smoke after the boom"),
        Fx("cutknife", r => Swish(r, 0.18f, 2500, 8000, 0.6f, 80), "knife rings"),
        Fx("cutPlate", r => Layer(r, 0.4f, (q => Swish(q, 0.18f, 2000, 7000, 0f, 81), 0, 0.7f), (q => Knock(q, 1100, 1, 0.1f, 0.03f, 81), 0.08f, 0.8f)), "blade clinks a plate"),
        Fx("cutEggDiamond", r => Layer(r, 0.8f, (q => Swish(q, 0.2f, 2000, 7000, 0f, 82), 0, 0.7f), (q => Sparkle(q, 88, 4, 0.05f, true, 0.6f), 0.05f, 0.8f)), "diamond egg cut"),
        Fx("tutorialAppearCutCake", r => Swoop(r, 0.6f, 64, 81, 83), "tutorial hand appears"),
        Fx("breakTutorialCutCake", r => Bells(r, [79, 86], 0.1f, 0.7f), "tutorial over"),
        Fx("comboCutEggDiamond1", r => Sparkle(r, 84, 6, 0.055f, true, 0.9f), "diamond combo"),
        Fx("comboCutEggDiamond2", r => Sparkle(r, 88, 8, 0.045f, true, 1.1f), "bigger diamond combo"),

        // egg thief
        Fx("mouseRun", r => Layer(r, 0.6f, (q => Ratchet(q, 8, 0.05f, 1200, false), 0, 0.4f), (q => Squeak(q, 3, 2600), 0.05f, 0.8f)), "mouse scurries"),
        Fx("mouseThief1", r => Squeak(r, 2, 2800), "mouse squeaks"),
        Fx("mouseThief2", r => Giggle(r, 86, 4, 0.06f, 500, 2800), "mouse snickers"),
        Fx("clickEggNormal", r => Knock(r, 850, 1, 0.1f, 0.025f, 84), "tap a normal egg"),
        Fx("clickEggRoten", r => Slap(r, 130, 0.3f, 700, 0.7f, 85), "tap a rotten egg"),
        Fx("clickEggDiamond", r => Sparkle(r, 91, 4, 0.05f, true, 0.6f), "tap a diamond egg"),
        Fx("eggJump", r => Boing(r, 350, 0.3f, 1.7f), "eggs hop"),

        // notices
        Fx("unlockCake", r => Fanfare(r, [72, 76, 79, 84], 0.11f, 1.3f), "new cake unlocked"),
        Fx("unlockMinigame", r => Fanfare(r, [67, 72, 76, 79], 0.11f, 1.3f), "new game unlocked"),
        Fx("notifiPopup", r => Bells(r, [84, 79], 0.1f, 0.6f), "a notice pops up"),
        Fx("paymentSuccess", r => Layer(r, 1f, (q => Jingle(q, 5, 91, 0.22f, 86), 0, 0.8f), (q => Bells(q, [79, 84, 88], 0.08f, 0.8f), 0.1f, 0.7f)), "payment done"),
        Fx("goodBye", r => Voice(r, [79, 74], 0.2f, 500, 1400, -2, 0.06f), "bye-bye"),
        Fx("gifDiamondPopup", r => Sparkle(r, 84, 8, 0.06f, true, 1.3f), "diamond gift of the day"),
        Fx("gifLevel", r => Fanfare(r, [76, 79, 84, 88], 0.1f, 1.2f), "level gift"),
        Fx("sellCakeSuccess", r => Layer(r, 1.3f, (q => Jingle(q, 6, 89, 0.3f, 87, 0.9f), 0, 0.8f), (q => Fanfare(q, [72, 79, 84], 0.1f, 1f), 0.2f, 0.6f)), "cakes sold"),

        // mini-game frame
        Fx("loseMinigame", r => Aww(r, 67, 57, 1.2f), "sad but friendly aww"),
        Fx("gameOverAnimClip", r => Bells(r, [79, 76, 72, 67], 0.15f, 1.2f), "game over: gentle falling bells"),
        Fx("winMinigames_1", r => Fanfare(r, [72, 76, 79, 84], 0.1f, 1.3f), "win fanfare"),
        Fx("winMinigames_2", r => Fanfare(r, [67, 72, 76, 79, 84], 0.09f, 1.3f), "win fanfare"),
        Fx("winMinigames_3", r => Fanfare(r, [74, 79, 83, 86], 0.1f, 1.3f), "win fanfare"),
        Fx("clickPauseClip", r => Tick(r, 1000, 0.06f, 88), "pause button"),

        // popups, market, results
        Fx("openPopupNormal", r => Pop(r, 300, 900, 0.14f), "popup opens"),
        Fx("closePopup", r => Pop(r, 900, 400, 0.12f), "popup closes"),
        Fx("clickBackHome", r => Whoosh(r, 0.3f, 2500, 600, false, 0.45f, 89), "back home"),
        Fx("clickItemLock", r => Knock(r, 400, 2, 0.08f, 0.03f, 90), "locked: little rattle"),
        Fx("unlockItemInSceneDesignCake", r => Layer(r, 0.9f, (q => Tick(q, 1500, 0.06f, 91), 0, 1f), (q => Sparkle(q, 84, 5, 0.05f, true, 0.7f), 0.06f, 0.8f)), "decoration unlocked"),
        Fx("buySuccessItemInMarket", r => Layer(r, 0.9f, (q => Jingle(q, 4, 91, 0.18f, 92), 0, 0.8f), (q => Bells(q, [84, 88], 0.08f, 0.7f), 0.1f, 0.7f)), "bought in the market"),
        Fx("getALifeInMinigame", r => Bells(r, [72, 79, 84], 0.08f, 0.8f), "a heart gained"),
        Fx("showUIScoreFinishMakeCake", r => Layer(r, 1f, (q => Swoop(q, 0.5f, 67, 84, 93), 0, 0.8f), (q => Bells(q, [84], 0f, 0.5f), 0.45f, 0.6f)), "the score board flies in"),
        Fx("showStampBad", r => Bonk(r, 60, 3, 0.5f), "grade: bad"),
        Fx("showStampGood", r => Bells(r, [76, 79], 0.1f, 0.8f), "grade: good"),
        Fx("showStampGreat", r => Bells(r, [76, 79, 84], 0.09f, 1f), "grade: great"),
        Fx("showStampPerfect", r => Fanfare(r, [72, 76, 79, 84, 88], 0.09f, 1.3f), "grade: perfect"),
        Fx("haveANewLife", r => Sparkle(r, 79, 5, 0.06f, true, 0.8f), "a new life"),
        Fx("loseALife", r => Bonk(r, 67, 5, 0.5f), "a life lost"),
        Fx("buyTopperSuccess", r => Layer(r, 0.6f, (q => Jingle(q, 3, 91, 0.12f, 94, 0.5f), 0, 0.8f), (q => Pop(q, 400, 1200, 0.1f), 0, 0.6f)), "topper bought"),
        Fx("buyHouseSuccess", r => Fanfare(r, [67, 72, 76, 79, 84], 0.1f, 1.3f), "house bought"),
        Fx("buyToolSuccess", r => Layer(r, 0.9f, (q => Ratchet(q, 3, 0.06f, 1800, true), 0, 0.7f), (q => Bells(q, [79, 84, 91], 0.08f, 0.7f), 0.15f, 0.8f)), "tool bought"),
        Fx("sellCake", r => Jingle(r, 6, 89, 0.3f, 95, 0.9f), "cake put up for sale"),
        Fx("upLevel", r => Fanfare(r, [72, 79, 84], 0.12f, 1f), "level up"),
        Fx("showAnimGifbox", r => Layer(r, 1f, (q => Pop(q, 300, 900, 0.14f), 0, 0.8f), (q => Sparkle(q, 84, 6, 0.05f, true, 0.8f), 0.1f, 0.7f)), "gift box opens"),

        // music loops
        Song("BG/bgHome", Songs.Home, "hub music loop (also the decoration screen)"),
        Song("BG/bgChooseBaking_FireCake", Songs.FireCake, "ingredient fuse and baking; chick finding"),
        Song("BG/bgCutCake", Songs.CutCake, "cut-cake game"),
        Song("BG/bgSmashCoachRoach", Songs.SmashCockroach, "cockroach game"),
        Song("BG/bgCatchEgg", Songs.CatchEgg, "egg-catching game"),
        Song("BG/bgChickenJump", Songs.ChickenJump, "chicken-jump game"),
        Song("BG/bgTakeScrenshot", Songs.TakeScreenshot, "photo booth"),
    ];
}
