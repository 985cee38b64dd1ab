namespace Lanternfield.Engine;

/// <summary>What a <see cref="ContentValue"/> holds.</summary>
public enum ContentValueKind
{
    Null,
    Bool,
    Number,
    String,
    List,
    Map,

    /// <summary>A Tiled object id (an object-typed property); 0 means no object.</summary>
    ObjectId,
}
