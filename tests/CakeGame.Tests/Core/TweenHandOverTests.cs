/*
 * Parses C# source with Roslyn and reports tweens that are handed over by Forget() but were not
 * made in the same chain. IsMaker and IsFreshChain decide what counts as a new tween, and Faults
 * applies them to a whole source text. A set of small fixtures proves the rule in both directions,
 * then the last test runs it over the game and engine folders. Only syntax is read, with no types,
 * so the names of methods decide everything.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CakeGame.Tests.Core;

/// <summary>
/// A tween handed to the engine with <c>Forget()</c> is reused once it ends, so nothing may keep a reference to
/// it. The game keeps that rule by form: every <c>Forget()</c> ends the very chain that made its tween, and the
/// game's own tween makers return a new tween. Read from the game's sources.
/// </summary>
public class TweenHandOverTests
{
    // Settings and controls that hand back the tween they were called on.
    private static readonly HashSet<string> Chained =
    [
        "SetEase", "SetDelay", "SetLoops", "SetUpdate", "SetId", "SetTarget", "SetRelative", "SetAutoKill", "SetTimeScale",
        "OnStart", "OnPlay", "OnPause", "OnUpdate", "OnStepComplete", "OnComplete", "OnKill", "Play", "Pause",
        "Append", "Join", "Insert", "Prepend", "AppendInterval", "PrependInterval", "AppendCallback", "PrependCallback", "InsertCallback",
    ];

    /// <summary>
    /// These start with DO like the makers but act on tweens that already exist, so the name test
    /// in IsMaker has to leave them out.
    /// </summary>
    private static readonly HashSet<string> ByTarget = ["DOKill", "DOComplete", "DOPause", "DOPlay", "DORestart", "DORewind"];

    /// <summary>
    /// Calls on DOTween and DOVirtual are matched against fixed names. For other receivers, or
    /// none, the name must be DO plus a capital: DOMove passes, while DOKill is ruled out by
    /// ByTarget. The length test comes first so that name[2] exists.
    /// </summary>
    private static bool IsMaker(ExpressionSyntax? receiver, string name) => receiver switch
    {
        IdentifierNameSyntax { Identifier.Text: "DOTween" } => name is "To" or "ToAlpha" or "Punch" or "Shake" or "Sequence",
        IdentifierNameSyntax { Identifier.Text: "DOVirtual" } => name is "Float" or "DelayedCall",
        _ => name.Length > 2 && name.StartsWith("DO", StringComparison.Ordinal) && char.IsUpper(name[2]) && !ByTarget.Contains(name),
    };

    /// <summary>Whether <paramref name="e"/> is a maker's call followed only by chained settings.</summary>
    private static bool IsFreshChain(ExpressionSyntax e)
    {
        // Walks from the last call of the chain back to the first. For t.DOMove(p,
        // 1f).SetEase(e).OnComplete(Done) it steps over OnComplete and SetEase and stops with true
        // at DOMove.
        while (e is InvocationExpressionSyntax call)
        {
            var (receiver, name) = call.Expression switch
            {
                MemberAccessExpressionSyntax m => (m.Expression, m.Name.Identifier.Text),
                MemberBindingExpressionSyntax b => ((ExpressionSyntax?)null, b.Name.Identifier.Text), // a?.DOFade(...)
                _ => (null, ""),
            };
            // The maker test must come before the receiver test, because a maker called through ?.
            // has no receiver here and is still good.
            if (IsMaker(receiver, name)) return true;
            // A call that is neither maker nor setting might return a kept tween, so it ends the
            // walk. Make().SetEase(...) fails here: Make() has no receiver and gives an empty
            // name.
            if (!Chained.Contains(name) || receiver is null) return false;
            e = receiver;
        }
        // The chain began at something that is not a call, such as a field, a local or list[0], so
        // the tween existed before it.
        return false;
    }

    /// <summary>Places in <paramref name="source"/> that break the rule, as "line: code".</summary>
    private static IEnumerable<string> Faults(string source, bool makersToo = true)
    {
        // Parsing needs no compilation or references, so fragments with undefined names, like the
        // fixtures, work too.
        var tree = CSharpSyntaxTree.ParseText(source);
        // Roslyn counts lines from 0, hence the added 1.
        string At(SyntaxNode n) => $"{tree.GetLineSpan(n.Span).StartLinePosition.Line + 1}: {n}";
        foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            string? name = call.Expression switch
            {
                MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
                MemberBindingExpressionSyntax b => b.Name.Identifier.Text,
                _ => null,
            };
            if (name != "Forget" || call.ArgumentList.Arguments.Count != 0) continue;
            // In x?.Forget() the call hangs directly on the ?. and has no receiver node, so it is
            // reported: x itself is a tween someone holds. In i?.DOFade(0f, 1f).Forget() the
            // receiver is the DOFade call.
            var receiver = call.Expression is MemberAccessExpressionSyntax ma ? ma.Expression : null;
            if (receiver is null || !IsFreshChain(receiver)) yield return At(call);
        }
        // A maker of the game's own must make: its result is the end of a fresh chain, never something kept.
        // (The engine's makers build their tweens through helpers; its own hand-overs are read all the same.)
        if (!makersToo) yield break;
        foreach (var method in tree.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>())
        {
            var name = method.Identifier.Text;
            if (!IsMaker(null, name) || method.ReturnType.ToString() is not ("Tween" or "Tweener" or "Sequence")) continue;
            // An expression body is the one result. Otherwise the values of the return statements
            // are gathered, and a bare return drops out because it has no expression.
            var results = method.ExpressionBody is { } body
                ? [body.Expression]
                : method.DescendantNodes().OfType<ReturnStatementSyntax>().Select(r => r.Expression).OfType<ExpressionSyntax>().ToArray();
            // One kept result among several is enough to report the method. A method without
            // results is reported too, since All would be true for an empty list.
            if (results.Length == 0 || !results.All(IsFreshChain)) yield return At(method.Identifier.Parent!);
        }
    }

    /// <summary>
    /// The flag says whether the code keeps the rule. A sequence held in a local is refused even
    /// when it was made just before, because the rule goes by form and does not follow variables.
    /// </summary>
    public static TheoryData<string, bool> Fixtures() => new()
    {
        { "void A(Transform t) { t.DOMove(p, 1f).SetEase(Ease.OutBack).OnComplete(Done).Forget(); }", true },
        { "void A() { DOTween.Sequence().Append(x.DOFade(0f, 1f)).AppendInterval(1f).Forget(); }", true },
        { "void A() { DOVirtual.DelayedCall(1f, Done).SetTarget(this).Forget(); }", true },
        { "void A(Image? i) { i?.DOFade(0f, 1f).SetUpdate(true).Forget(); }", true },
        { "void A() => cam.DOOrthoSize(2f, 1f).Forget();", true },
        { "Tweener DOThing(this Camera c, float v) => DOTween.To(c, G, S, v, 1f).SetTarget(c);", true },
        { "void A() { _flight.Forget(); }", false },
        { "void A() { _flight.SetEase(Ease.Linear).Forget(); }", false },
        { "void A() { var s = DOTween.Sequence(); s.Append(t.DOMove(p, 1f)); s.Forget(); }", false },
        { "void A() { seq.Append(t.DOMove(p, 1f)).Forget(); }", false },
        { "void A() { Make().SetEase(Ease.Linear).Forget(); }", false },
        { "void A() { list[0].Forget(); }", false },
        { "Tweener DOThing(this Camera c) => _kept;", false },
        { "Tweener DOThing(this Camera c) { if (_kept is null) return c.DOOrthoSize(1f, 1f); return _kept; }", false },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void TheRuleTellsAFreshChainFromAKeptTween(string code, bool sound)
    {
        // The static class around the code gives the methods, some of them extension methods, a
        // place to stand.
        var faults = Faults("static class C { " + code + " }").ToList();
        Assert.True(sound == (faults.Count == 0), string.Join("\n", faults));
    }

    [Fact]
    public void EveryTweenHandedOverInTheGameEndsTheChainThatMadeIt()
    {
        // The tests run from a build output folder, so the search climbs until it finds the folder
        // with the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "CakeGame.slnx"))) root = root.Parent!;
        var faults = new List<string>();
        int forgets = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "game"), "*.cs", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(Path.Combine(root.FullName, "engine"), "*.cs", SearchOption.AllDirectories)))
        {
            // Build folders hold generated sources and are skipped.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var source = File.ReadAllText(file);
            // This is a plain text count that serves only to show that real sources were read. The
            // check itself is done by Faults.
            forgets += System.Text.RegularExpressions.Regex.Count(source, @"\.Forget\(\)");
            bool engine = Path.GetRelativePath(root.FullName, file).StartsWith("engine", StringComparison.Ordinal);
            faults.AddRange(Faults(source, makersToo: !engine).Select(f => $"{Path.GetRelativePath(root.FullName, file)}:{f}"));
        }
        // Comes first because a wrong folder with nothing to read would give no faults and pass
        // without having checked anything.
        Assert.True(forgets > 0, "no tween is handed over: the sources were not found");
        Assert.True(faults.Count == 0, "tweens kept where they are handed over:\n" + string.Join("\n", faults));
    }
}
