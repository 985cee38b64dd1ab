namespace Lanternfield.Engine;

/// <summary>
/// A move to state <see cref="To"/> from the states in <see cref="From"/> (null: from any state)
/// when every condition holds and, if <see cref="ExitTime"/> is set, the current state has played
/// that many passes (1 = once through). Triggers among the conditions are used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(int[]? from, int to, AnimatorCondition[] conditions, float? exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public int[]? From { get; }

    public int To { get; }

    public AnimatorCondition[] Conditions { get; }

    public float? ExitTime { get; }

    public bool CanTransitionToSelf { get; }

    internal bool AppliesFrom(int state)
    {
        if (From == null)
        {
            return true;
        }

        for (int i = 0; i < From.Length; i++)
        {
            if (From[i] == state)
            {
                return true;
            }
        }

        return false;
    }
}
