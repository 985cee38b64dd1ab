namespace Lanternfield.Game;

/// <summary>
/// Says what a component makes from code: components it adds to objects, or templates it copies
/// by name. Content tools read it, so that whatever a placed component brings along at run time
/// counts as used by the level that places it. Subclasses inherit what their base makes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class CreatesAttribute : Attribute
{
    /// <summary>Component types this one adds at run time.</summary>
    public CreatesAttribute(params Type[] components)
    {
        Components = components;
        Templates = [];
    }

    /// <summary>Templates this one copies at run time, by name.</summary>
    public CreatesAttribute(params string[] templates)
    {
        Components = [];
        Templates = templates;
    }

    public IReadOnlyList<Type> Components { get; }

    public IReadOnlyList<string> Templates { get; }
}
