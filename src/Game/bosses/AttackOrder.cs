namespace Lanternfield.Game;

/// <summary>One step of a boss's attack script: a pause, then one attack drawn from a list.</summary>
[Serializable]
public class AttackOrder
{
    /// <summary>Shortest pause before this step's attack, seconds of game time.</summary>
    public float delayMin = 1f;

    /// <summary>Longest pause before this step's attack, seconds of game time.</summary>
    public float delayMax = 2f;

    /// <summary>The candidates; one is drawn each time the step is reached.</summary>
    public Attacks[] attackRandomList = Array.Empty<Attacks>();
}
