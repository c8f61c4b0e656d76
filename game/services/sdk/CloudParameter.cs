namespace CakeGame;

public enum CloudValueKind { Text, Long, Double }

/// <summary>One event parameter as the cloud service takes it: a name and a text, 64-bit or double value.</summary>
public readonly record struct CloudParameter(string Name, CloudValueKind Kind, string? Text, long Long, double Double)
{
    public static CloudParameter Of(string name, string? value) => new(name ?? "", CloudValueKind.Text, value ?? "", 0, 0);
    public static CloudParameter Of(string name, long value) => new(name ?? "", CloudValueKind.Long, null, value, 0);
    public static CloudParameter Of(string name, double value) => new(name ?? "", CloudValueKind.Double, null, 0, value);

    public override string ToString() => Kind switch
    {
        CloudValueKind.Text => $"{Name}=\"{Text}\"",
        CloudValueKind.Long => $"{Name}={Long}",
        _ => $"{Name}={Double}",
    };
}

/// <summary>The dependency verdict of the cloud service.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableOther,
}
