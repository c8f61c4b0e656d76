/*
 * Pins down how events travel on a scene's bus. RegisterListener ties a handler to one EventID,
 * and PostEvent calls that id's handlers in registration order with the posted value. Hearer goes
 * through the component's own register, remove and post methods, while the other tests use the bus
 * directly. Registrations belong to the scene, so the bus is fetched again from the active scene
 * after a load.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class EventBusTests
{
    private sealed class Hearer : Component
    {
        public readonly List<string> Heard = new();
        public string Tag = "";
        /// <summary>
        /// Registering in Start means a hearer misses whatever is posted before its scene's first
        /// step.
        /// </summary>
        protected override void Start() => this.RegisterListener(EventID.OnChangeLanguage, OnLanguage);
        private void OnLanguage(object? _) => Heard.Add(Tag);
        /// <summary>
        /// Naming the same method again gives an equal delegate, which is how the registration made
        /// in Start is found.
        /// </summary>
        public void StopListening() => this.RemoveListener(EventID.OnChangeLanguage, OnLanguage);
    }

    [Fact]
    public void EveryEventIsHeardOnlyByItsOwnListeners()
    {
        using var t = new CoreTestRuntime();
        var heard = new List<(EventID listener, object? param)>();
        var events = Enum.GetValues<EventID>();
        var bus = SceneManager.GetActiveScene().Events;
        // All listeners write to one list and note their own id, so an event that reached a wrong
        // listener would add a second entry.
        foreach (var id in events) bus.RegisterListener(id, p => heard.Add((id, p)));
        foreach (var id in events)
        {
            heard.Clear();
            bus.PostEvent(id, id);
            Assert.Equal([(id, (object?)id)], heard);
        }
    }

    /// <summary>
    /// The values sit on both sides of each edge: -128 and 1023 are the last numbers with a shared
    /// box, -129 and 1024 the first without.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-129)]
    [InlineData(-128)]
    [InlineData(0)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(int.MaxValue)]
    public void ANumberPostedIsHeardAsThatNumberInsideAndOutsideTheBoxesMadeOnce(int value)
    {
        using var t = new CoreTestRuntime();
        var heard = new List<object?>();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnUpdateScoresMiniGame, heard.Add);
        var sender = new GameObject("sender").AddComponent<Hearer>();
        sender.PostEvent(EventID.OnUpdateScoresMiniGame, value);
        sender.PostEvent(EventID.OnUpdateScoresMiniGame, value);
        Assert.Equal(new object?[] { value, value }, heard);
        bool boxedOnce = value is >= -128 and <= 1023;
        // Inside the range both posts deliver the same object; outside it each post makes a new
        // box, equal in value but not in reference.
        Assert.Equal(boxedOnce, ReferenceEquals(heard[0], heard[1]));
    }

    [Fact]
    public void HearersAreCalledInOrderAndRegistrationsEndWithTheirScene()
    {
        using var t = new CoreTestRuntime();
        var log = new List<string>();
        SceneManager.Register("CoreTests.Bus.A", _ =>
        {
            new GameObject("a").AddComponent<Hearer>().Tag = "a1";
            new GameObject("b").AddComponent<Hearer>().Tag = "a2";
        });
        SceneManager.Register("CoreTests.Bus.B", _ => new GameObject("c").AddComponent<Hearer>().Tag = "b1");

        t.Runtime.LoadSceneNow("CoreTests.Bus.A");
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeLanguage); // first frame not stepped: nobody registered yet
        t.Step();
        var hearers = EngineObject.FindObjectsOfType<Hearer>();
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeLanguage);
        // The first post came before any Start and the second reached both hearers. With the first
        // hearer gone, the third reaches only a2, which leaves one entry against two.
        hearers[0].StopListening();
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeLanguage);
        Assert.Equal(new[] { "a1" }, hearers[0].Heard);
        Assert.Equal(new[] { "a2", "a2" }, hearers[1].Heard);

        t.Runtime.LoadSceneNow("CoreTests.Bus.B");
        t.Step();
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeLanguage);
        Assert.Equal(new[] { "b1" }, EngineObject.FindObjectOfType<Hearer>()!.Heard);
        // This hearer's scene is unloaded but the test still holds the object, so its unchanged
        // list shows that the registration ended with the scene.
        Assert.Equal(new[] { "a2", "a2" }, hearers[1].Heard);
    }

    [Fact]
    public void TwoHearersOfTheCakeGetTheSameCakeInRegistrationOrder()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var heard = new List<(string, object?)>();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnSetTypeCake, p => heard.Add(("first", p)));
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnSetTypeCake, p => heard.Add(("second", p)));
        gm.SetTypeCakeAfterBuyItem();
        Assert.Equal(new[] { ("first", (object?)gm.cake), ("second", (object?)gm.cake) }, heard);
    }
}
