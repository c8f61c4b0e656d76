/*
 * Holds one event parameter as four typed slots plus a Type number that says which slot counts.
 * Setting a value through its property or a constructor also sets Type, and ToCloud later reads
 * just the slot that Type names.
 */
namespace CakeGame;

/// <summary>A typed parameter of the list form of LogEvent. Type: 0 text, 1 double, 2 64-bit, 3 32-bit integer.</summary>
public sealed class AnalyticsParam
{
    public const int TypeString = 0, TypeDouble = 1, TypeLong = 2, TypeInt = 3;

    private string _stringValue = "";
    private double _doubleValue;
    private long _longValue;
    private int _intValue;

    public AnalyticsParam() { }
    public AnalyticsParam(string name, string value) { Name = name; StringValue = value; }
    public AnalyticsParam(string name, double value) { Name = name; DoubleValue = value; }
    public AnalyticsParam(string name, long value) { Name = name; LongValue = value; }
    public AnalyticsParam(string name, int value) { Name = name; IntValue = value; }

    public string Name { get; set; } = "";
    public int Type { get; set; }

    /// <summary>
    /// The last value set wins: after StringValue = "a" and then IntValue = 3, Type is 3, and "a"
    /// stays stored but is not sent. Writing Type alone selects a slot without filling it, so
    /// whatever that slot holds goes out.
    /// </summary>
    public string StringValue { get => _stringValue; set { _stringValue = value ?? ""; Type = TypeString; } }
    public double DoubleValue { get => _doubleValue; set { _doubleValue = value; Type = TypeDouble; } }
    public long LongValue { get => _longValue; set { _longValue = value; Type = TypeLong; } }
    public int IntValue { get => _intValue; set { _intValue = value; Type = TypeInt; } }

    /// <summary>The parameter as the cloud service takes it; null for a Type outside 0 to 3.</summary>
    internal CloudParameter? ToCloud() => Type switch
    {
        TypeString => CloudParameter.Of(Name, StringValue),
        TypeDouble => CloudParameter.Of(Name, DoubleValue),
        TypeLong => CloudParameter.Of(Name, LongValue),
        TypeInt => CloudParameter.Of(Name, (long)IntValue),
        _ => null,
    };
}
