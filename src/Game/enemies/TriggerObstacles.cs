using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Switches on hidden obstacles when the player first touches its trigger: the targets' behaviours
/// are off from the start (and the targets hidden unless <see cref="disableTargetOnStart"/> is
/// off), and come on together once.
/// </summary>
public class TriggerObstacles : TriggerEvent
{
    public List<GameObject?> targets = new();

    public bool disableTargetOnStart = true;

    [NonSerialized]
    public List<Behaviour> listMono = new();

    [NonSerialized]
    public bool isWorked;

    protected override void Awake()
    {
        listMono.Clear();
        var found = new List<Behaviour>();
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not { } target)
            {
                continue;
            }

            found.Clear();
            target.GetComponents(found);
            for (int j = 0; j < found.Count; j++)
            {
                found[j].enabled = false;
                listMono.Add(found[j]);
            }

            target.SetActive(!disableTargetOnStart);
        }

        isWorked = false;
    }

    public override void OnContactPlayer()
    {
        if (isWorked)
        {
            return;
        }

        for (int i = 0; i < targets.Count; i++)
        {
            targets[i]?.SetActive(true);
        }

        for (int i = 0; i < listMono.Count; i++)
        {
            if (listMono[i])
            {
                listMono[i].enabled = true;
            }
        }

        isWorked = true;
    }
}
