namespace Link;

/// <summary>Gives a field's JSON member name where it differs from the field name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonRenameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
