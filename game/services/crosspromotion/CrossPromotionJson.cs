using System.Text.Json.Serialization;
using com.vesko.utils.crosspromotion;

namespace CakeGame;

/// <summary>The more-games wall's stored texts, read and written by generated code: with the reflection
/// serializer the first use of each type cost the hub's first frame 30 to 40 ms.</summary>
[JsonSerializable(typeof(ActivityLog))]
[JsonSerializable(typeof(List<CrossPromotionWeight>))]
internal sealed partial class CrossPromotionJson : JsonSerializerContext;
