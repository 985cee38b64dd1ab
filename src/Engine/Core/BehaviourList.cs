/*
 * Membership is kept as one bit per list in three sets on the behaviour: wantedLists holds the
 * latest request, presentLists says it sits in items, queuedLists that it waits in adds. Register
 * and Unregister change the request at once, and Flush later brings items into line. A loop over
 * the indexer needs Wants for each entry, since one unregistered after the last Flush is still
 * there.
 */
namespace Lanternfield.Engine;

/// <summary>
/// The behaviours that take one per-frame moment. Changes made while a phase iterates are held
/// back and applied at the next flush point, so no iteration sees its list change under it.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> adds = new();
    private readonly MomentSet flag;
    private bool dirty;

    public BehaviourList(MomentSet flag) => this.flag = flag;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public MomentSet Flag => flag;

    public void Register(Behaviour b)
    {
        b.wantedLists |= flag;
        // A behaviour unregistered and registered again before a flush is still present or queued,
        // so restoring its wanted bit is enough: it keeps its place and is not listed twice.
        if ((b.presentLists & flag) == 0 && (b.queuedLists & flag) == 0)
        {
            b.queuedLists |= flag;
            adds.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        if ((b.wantedLists & flag) != 0)
        {
            b.wantedLists &= ~flag;
            dirty = true;
        }
    }

    /// <summary>True when the behaviour should still receive this moment.</summary>
    public bool Wants(Behaviour b) => (b.wantedLists & flag) != 0;

    public void Flush()
    {
        if (dirty)
        {
            // Compacts in place and keeps the order: with A, B, C and B unwanted, C moves to index
            // 1, w ends at 2 and the last slot is cut.
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if ((b.wantedLists & flag) != 0)
                {
                    items[w++] = b;
                }
                else
                {
                    b.presentLists &= ~flag;
                }
            }

            items.RemoveRange(w, items.Count - w);
            dirty = false;
        }

        if (adds.Count > 0)
        {
            for (int i = 0; i < adds.Count; i++)
            {
                var b = adds[i];
                b.queuedLists &= ~flag;
                // Unregister leaves a waiting entry in adds, so one no longer wanted is dropped
                // here.
                if ((b.wantedLists & flag) != 0 && (b.presentLists & flag) == 0)
                {
                    b.presentLists |= flag;
                    items.Add(b);
                }
            }

            adds.Clear();
        }
    }

    public void Clear()
    {
        foreach (var b in items)
        {
            b.presentLists &= ~flag;
            b.wantedLists &= ~flag;
        }

        foreach (var b in adds)
        {
            b.queuedLists &= ~flag;
            b.wantedLists &= ~flag;
        }

        items.Clear();
        adds.Clear();
        dirty = false;
    }
}
