namespace Lanternfield.Engine;

/// <summary>One field change on an object or a template copy; see <see cref="ObjectDescription.Sets"/> for the key forms.</summary>
public readonly record struct FieldSet(string Key, ContentValue Value);
