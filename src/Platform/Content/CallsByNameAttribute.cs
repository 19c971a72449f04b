namespace LittleBaker.Platform.Content;

/// <summary>On a behaviour's string field that names a method to call on another object (a
/// button's release handler): the content loader checks that the object the
/// <see cref="TargetField"/> refers to has that method, with a number when
/// <see cref="NumberField"/> holds one other than 0.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CallsByNameAttribute(string targetField, string? numberField = null) : Attribute
{
    public string TargetField { get; } = targetField;
    public string? NumberField { get; } = numberField;
}

/// <summary>The least value content may give a number field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentMinimumAttribute(int minimum, string meaning) : Attribute
{
    public int Minimum { get; } = minimum;
    /// <summary>What the number is, for the error.</summary>
    public string Meaning { get; } = meaning;
}
