namespace Lanternfield.Engine;

/// <summary>A component to add by class name, with field values by field name.</summary>
public sealed class ComponentDescription
{
    public ComponentDescription(string typeName, ContentValue? at = null)
    {
        TypeName = typeName;
        At = at;
    }

    public string TypeName { get; }

    public List<KeyValuePair<string, ContentValue>> Fields { get; } = new();

    public ContentValue? At { get; }
}
