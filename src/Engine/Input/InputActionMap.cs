using System.Collections;

namespace Lanternfield.Engine;

/// <summary>A named group of actions of one asset, enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> actionList = new();
    private readonly List<InputBinding> bindingList = new();

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public string name { get; }

    public Guid id { get; }

    public InputActionAsset asset { get; }

    /// <summary>The actions in description order.</summary>
    public IReadOnlyList<InputAction> actions => actionList;

    /// <summary>All bindings of the map in description order.</summary>
    public IReadOnlyList<InputBinding> bindings => bindingList;

    /// <summary>True while any action of the map is enabled.</summary>
    public bool enabled
    {
        get
        {
            for (int i = 0; i < actionList.Count; i++)
            {
                if (actionList[i].enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The action with exactly this name; a missing name is an error naming the known ones.</summary>
    public InputAction this[string actionName] => FindAction(actionName, throwIfNotFound: true)!;

    /// <summary>The action with exactly this name, or null (or an error with <paramref name="throwIfNotFound"/>).</summary>
    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionName);
        for (int i = 0; i < actionList.Count; i++)
        {
            if (string.Equals(actionList[i].name, actionName, StringComparison.Ordinal))
            {
                return actionList[i];
            }
        }

        if (throwIfNotFound)
        {
            throw new KeyNotFoundException($"Input action map '{name}' has no action '{actionName}' (actions: {Names()}).");
        }

        return null;
    }

    public void Enable()
    {
        for (int i = 0; i < actionList.Count; i++)
        {
            actionList[i].Enable();
        }
    }

    public void Disable()
    {
        for (int i = 0; i < actionList.Count; i++)
        {
            actionList[i].Disable();
        }
    }

    public IEnumerator<InputAction> GetEnumerator() => actionList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => name;

    internal void AddAction(InputAction action) => actionList.Add(action);

    internal void AddBinding(in InputBinding binding) => bindingList.Add(binding);

    private string Names()
    {
        var names = new string[actionList.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "'" + actionList[i].name + "'";
        }

        return names.Length == 0 ? "none" : string.Join(", ", names);
    }
}
