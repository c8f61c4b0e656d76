/*
 * Checks how tweens are found through their id or target, and what happens to them when that
 * target is killed or destroyed. Tests start tweens on game objects, transforms or the small Tint
 * component, advance a TestRuntime by fixed steps, and count setter, OnKill and OnComplete calls
 * to see on which frame a tween stopped. The last tests cover the values that the colour and fill
 * tweens write to their target.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

public class TweenTargetTests
{
    /// <summary>
    /// A bare component with the two interfaces the fade, colour and fill tweens need. Its setters
    /// store what they are given without clamping, so limits seen in a test come from the tween.
    /// </summary>
    private sealed class Tint : Component, IColorTarget, IFillTarget
    {
        public Color color { get; set; } = Color.White;
        public float fillAmount { get; set; }
    }

    [Fact]
    public void KillAndCompleteByIdReachEveryMatchingTween()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0, c = 0;
        int completes = 0;
        DOTween.To(() => a, x => a = x, 1f, 1f).SetId(10000).OnComplete(() => completes++);
        DOTween.To(() => b, x => b = x, 1f, 1f).SetId(10000).OnComplete(() => completes++);
        DOTween.To(() => c, x => c = x, 1f, 1f).SetId("other");
        t.Step(0.25f);

        Assert.True(DOTween.IsTweening(10000));
        // Complete returns the number of tweens reached and runs their OnComplete inside the call:
        // no step lies between this line and the check of completes.
        Assert.Equal(2, DOTween.Complete(10000));
        Assert.Equal((1f, 1f, 2), (a, b, completes));
        Assert.False(DOTween.IsTweening(10000));

        // The value at the moment of the kill; a further step must leave it alone.
        float before = c;
        Assert.Equal(1, DOTween.Kill("other"));
        t.Step(0.25f);
        Assert.Equal(before, c);
        Assert.Equal(0, DOTween.Kill("other"));
        Assert.Equal(0, DOTween.Kill(null));
    }

    [Fact]
    public void KillByTransformReachesItsExtensionTweensAndNothingElse()
    {
        using var t = new TestRuntime();
        var lid = new GameObject("lid");
        var tint = lid.AddComponent<Tint>();
        var other = new GameObject("other").transform;
        lid.transform.DOMoveY(3f, 1f);
        lid.transform.DOScale(2f, 1f);
        tint.DOFade(0f, 1f);
        other.DOMoveX(5f, 1f);
        t.Step(0.25f);

        // The two are the move and the scale. The fade has the component as its target, not the
        // transform, so it goes on.
        Assert.Equal(2, lid.transform.DOKill());
        Assert.True(DOTween.IsTweening(tint));
        Assert.True(DOTween.IsTweening(other));

        // Given the object itself, its transform's and components' tweens all match.
        lid.transform.DOMoveY(0f, 1f);
        // Again two: the fade still running from above and the new move. With complete set, both
        // jump to their end, giving height 0 and alpha 0.
        Assert.Equal(2, lid.DOKill(complete: true));
        Assert.Equal(0f, lid.transform.position.Y, 5);
        Assert.Equal(0, tint.color.A);
        Assert.True(DOTween.IsTweening(other));
        Assert.Equal(1, DOTween.KillAll());
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenWithoutSetterCallsOrErrors()
    {
        using var t = new TestRuntime();
        var errors = new List<string>();
        // Listens from Warning upwards, so even a mild complaint about a destroyed target fails
        // the test.
        t.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) errors.Add(msg); };
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var tint = child.AddComponent<Tint>();
        int setterCalls = 0, kills = 0, completes = 0;
        // A tween made with To knows only its getter and setter, so SetTarget is what ties its
        // life to the child.
        var move = DOTween.To(() => 0f, x => { setterCalls++; child.transform.localPosition = new Vector3(x, 0, 0); }, 1f, 1f)
            .SetTarget(child.transform).OnKill(() => kills++).OnComplete(() => completes++);
        tint.DOFade(0f, 1f).OnKill(() => kills++);
        var seq = DOTween.Sequence().Append(child.transform.DOScale(3f, 1f)).OnKill(() => kills++);
        t.Step(0.25f);
        Assert.Equal(1, setterCalls);

        EngineObject.Destroy(root); // the child goes with it at the end of this frame
        t.Step(0.25f);
        Assert.Equal(2, setterCalls); // the frame of the destroy call still plays
        Assert.Equal(2, kills);       // the sequence has no target: it lives on, its nested tween is dropped
        Assert.False(move.IsActive());

        // Two more seconds, enough for the 1 s sequence to run out although its only tween was
        // dropped. Its OnKill is the third kill.
        t.Run(8, 0.25f);
        Assert.Equal(2, setterCalls);
        Assert.Equal(0, completes);
        Assert.False(seq.IsActive()); // ended normally
        Assert.Equal(3, kills);
        Assert.Empty(errors);
        Assert.False(DOTween.IsTweening(child.transform));
    }

    [Fact]
    public void KillsFromInsideCallbacksTakeEffectAtOnce()
    {
        using var t = new TestRuntime();
        int aSets = 0, bSets = 0, aKills = 0, bKills = 0;
        Tweener? a = null;
        // On its second update a kills b, then itself, then itself again by id. OnKill must still
        // run once for each tween, and the list being stepped must survive these changes.
        a = DOTween.To(() => 0f, _ => aSets++, 1f, 1f).SetId("a").OnKill(() => aKills++)
            .OnUpdate(() => { if (aSets == 2) { DOTween.Kill("b"); a!.Kill(); DOTween.Kill("a"); } });
        DOTween.To(() => 0f, _ => bSets++, 1f, 1f).SetId("b").OnKill(() => bKills++);
        t.Run(4, 0.25f);
        Assert.Equal((2, 1), (aSets, bSets)); // b was killed before its step of the second frame
        Assert.Equal((1, 1), (aKills, bKills));
        Assert.Equal(0, t.Runtime.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void DestroyedComponentTargetIsNoticedBeforeTheNextStep()
    {
        using var t = new TestRuntime();
        var go = new GameObject("icon");
        var tint = go.AddComponent<Tint>();
        bool killed = false;
        tint.DOFillAmount(1f, 1f).OnKill(() => killed = true);
        t.Step(0.25f);
        EngineObject.Destroy(tint);
        t.Step(0.25f); // plays, then the component goes at the end of the frame
        // The managed object can still be read after its destruction, so the last written fill can
        // be compared later.
        float fill = tint.fillAmount;
        // The kill comes later than for a destroyed game object, whose tweens in the test above
        // are already killed when the frame of the Destroy call ends.
        Assert.False(killed);
        t.Run(2, 0.25f);
        Assert.True(killed);
        Assert.Equal(fill, tint.fillAmount);
    }

    [Fact]
    public void FadeTouchesOnlyAlphaAndColorAllChannels()
    {
        using var t = new TestRuntime();
        var a = new GameObject("a").AddComponent<Tint>();
        var b = new GameObject("b").AddComponent<Tint>();
        a.color = new Color(255, 158, 74, 255);
        a.DOFade(0.8f, 0.5f).SetEase(Ease.OutBack);
        b.color = new Color(0, 0, 0, 0);
        b.DOColor(new Color(255, 255, 255, 255), 1f).SetEase(Ease.Linear);
        // After 0.5 s the fade has ended at 0.8 * 255 = 204 with red, green and blue untouched.
        // The colour tween is half way, where 127.5 rounds to 128 in all four channels.
        t.Run(2, 0.25f);
        Assert.Equal(new Color(255, 158, 74, 204), a.color);
        Assert.Equal(new Color(128, 128, 128, 128), b.color);
    }

    [Fact]
    public void FillAmountStaysWithinZeroAndOne()
    {
        using var t = new TestRuntime();
        var f = new GameObject("gauge").AddComponent<Tint>();
        f.fillAmount = 0.5f;
        var seen = new List<float>();
        // Both the end value of 3 and the elastic overshoot would leave the range, so each written
        // value has to be clamped, not just the last one.
        f.DOFillAmount(3f, 0.5f).SetEase(Ease.OutElastic).OnUpdate(() => seen.Add(f.fillAmount));
        t.Run(10, 0.05f);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1f, f.fillAmount);
    }
}
