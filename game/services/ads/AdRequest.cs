/*
 * Collects an ad request's targeting in a mutable builder and freezes it into a read-only request.
 * Build hands the builder to the private constructor, which is the only way to make one.
 */
namespace CakeGame;

/// <summary>One ad request's targeting: test devices, keywords, child-directed treatment and extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    private AdRequest(Builder b)
    {
        // The lists and the dictionary are copied, so filling the builder further after Build
        // leaves earlier requests unchanged.
        TestDevices = b.testDevices.ToArray();
        Keywords = b.keywords.ToArray();
        TagForChildDirectedTreatment = b.childDirected;
        Extras = new Dictionary<string, string>(b.extras);
    }

    public sealed class Builder
    {
        internal readonly List<string> testDevices = new(), keywords = new();
        internal readonly Dictionary<string, string> extras = new();
        /// <summary>
        /// Stays null until the tag is set, so unset differs from false.
        /// </summary>
        internal bool? childDirected;

        public Builder AddTestDevice(string deviceId) { testDevices.Add(deviceId); return this; }
        public Builder AddKeyword(string keyword) { keywords.Add(keyword); return this; }
        public Builder TagForChildDirectedTreatment(bool tag) { childDirected = tag; return this; }
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }
        public AdRequest Build() => new(this);
    }
}
