namespace Lanternfield.Engine;

/// <summary>
/// One control path bound to an action, as the action description lists it. As a binding mask
/// (<see cref="InputActionAsset.bindingMask"/>), every field that is not null must match.
/// </summary>
public readonly record struct InputBinding
{
    public InputBinding(string? path, string? action = null, string? groups = null)
    {
        this.path = path;
        this.action = action;
        this.groups = groups;
    }

    public string? name { get; init; }

    public Guid id { get; init; }

    /// <summary>Control path such as "&lt;Keyboard&gt;/space"; empty for a binding to no control.</summary>
    public string? path { get; init; }

    public string? interactions { get; init; }

    public string? processors { get; init; }

    /// <summary>Binding groups separated by ';' (control scheme names); empty when in none.</summary>
    public string? groups { get; init; }

    /// <summary>Name of the action the binding feeds.</summary>
    public string? action { get; init; }

    public bool isComposite { get; init; }

    public bool isPartOfComposite { get; init; }

    /// <summary>Whether <paramref name="binding"/> passes this binding used as a mask.</summary>
    public bool Matches(in InputBinding binding)
    {
        if (path != null && !string.Equals(path, binding.path, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        if (action != null && !string.Equals(action, binding.action, StringComparison.Ordinal))
        {
            return false;
        }

        if (id != Guid.Empty && id != binding.id)
        {
            return false;
        }

        if (groups != null && !SharesGroup(groups, binding.groups))
        {
            return false;
        }

        return true;
    }

    private static bool SharesGroup(string maskGroups, string? bindingGroups)
    {
        if (string.IsNullOrEmpty(bindingGroups))
        {
            return false;
        }

        foreach (var wanted in maskGroups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var have in bindingGroups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (string.Equals(wanted, have, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
