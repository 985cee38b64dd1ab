namespace Lanternfield.Engine;

/// <summary>Somewhere templates come from (content files); asked the first time a name is looked up.</summary>
public interface ITemplateSource
{
    bool Contains(string templateName);

    /// <summary>Builds the template object tree (objects made here are templates, never live). Null with errors logged when broken.</summary>
    GameObject? Build(string templateName);
}
